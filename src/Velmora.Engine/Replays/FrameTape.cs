/*
 * Records a run's frames as differences from the frame before, and plays them back through the
 * nested Reader. Append and WriteKeys compare the new frame with the remembered one and write only
 * the parts whose flag bits they set; TryNext and ReadKeys take the parts in the same order and
 * fill the gaps from their own remembered frame. Both sides must therefore start from the same
 * empty state and go through all frames in sequence, for no frame but the first can be read alone.
 * Any change to a flag, a field's size or the order has to be made on both sides.
 */
using System.Buffers.Binary;
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// Frames packed one after another in a growable buffer: a flags byte, then only what changed since the frame
/// before (the frame time, the touch's position, the game's flags), the events, and the keyboard and gamepad: what
/// is held, the stick and the pad only when they changed, presses in the frames that have any.
/// </summary>
/// <remarks>The buffer is made once and kept: clearing it for the next run and appending allocate nothing until it must grow.</remarks>
public sealed class FrameTape
{
    /// <summary>
    /// These bits are part of the stored format: renumbering one makes tapes already written read
    /// wrongly.
    /// </summary>
    private const byte NewTime = 0x01;
    private const byte Down = 0x02;
    private const byte Pressed = 0x04;
    private const byte Released = 0x08;
    private const byte NewPosition = 0x10;
    private const byte CoveredFlag = 0x20;
    private const byte NewGameBits = 0x40;
    private const byte More = 0x80;

    // The second flags byte, there when More is set.
    private const byte HasEvents = 0x01;
    private const byte HasKeys = 0x02;

    // What a frame's key block holds.
    private const byte KeysHeld = 0x01;
    /// <summary>
    /// The parts do not follow the order of the bits: on the tape come the pad, held keys, key
    /// presses, held buttons, button presses and the stick.
    /// </summary>
    private const byte KeyPresses = 0x02;
    private const byte PadHeld = 0x04;
    private const byte PadPresses = 0x08;
    private const byte NewStick = 0x10;
    private const byte NewPad = 0x20;

    /// <summary>A pad's name is kept to this many characters (it only names the pad in the log).</summary>
    private const int MaxPadName = 60;

    /// <summary>
    /// Keys are stored by their numeric value, so both enums must run from 0 without gaps, and
    /// since held ones go into 16 bits, each may have at most 16 members. These two fields must
    /// stay above MaxFrameBytes, because static fields are initialised in the order they are
    /// written.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    /// <summary>The most bytes one frame takes.</summary>
    private static readonly int MaxFrameBytes = 1 + 1 + 4 + 8 + 1 + 1 + ReplayFrame.MaxEvents
        + 1 + 2 + 1 + (3 * KeyCount) + 2 + 1 + (2 * PadCount) + 8 + 2 + (3 * MaxPadName);

    /// <summary>
    /// The keyboard and pad as they were at the last key state given to Append, for WriteKeys to
    /// compare with.
    /// </summary>
    private readonly KeyPadState _lastKeys = new();
    private byte[] _buffer;
    private int _length;
    private ReplayFrame _last;

    /// <param name="capacity">Bytes made room for up front (some 13 minutes of frames at 60 fps by default).</param>
    public FrameTape(int capacity = 1 << 18)
    {
        // Never smaller than one full frame, whatever the caller asks for, so that a single
        // doubling in Append always makes enough room.
        _buffer = new byte[Math.Max(capacity, MaxFrameBytes)];
    }

    /// <summary>Frames on the tape.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes the tape holds before its buffer must grow.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>The packed frames.</summary>
    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>Empties the tape, keeping its buffer.</summary>
    public void Clear()
    {
        _length = 0;
        Frames = 0;
        // Must go back to default, because the first frame's game flags are compared with it, and
        // a Reader also starts from zero.
        _last = default;
    }

    /// <summary>Adds a frame; <paramref name="keys"/> are its keyboard and gamepad (none held when null).</summary>
    public void Append(in ReplayFrame f, KeyPadState? keys = null)
    {
        // Room for the largest possible frame is made before anything is written, so the writes
        // below need no checks of their own.
        if (_buffer.Length - _length < MaxFrameBytes)
        {
            Array.Resize(ref _buffer, _buffer.Length * 2);
        }

        // Taken after the resize, which puts a new array in the field; an earlier span would still
        // point into the old one.
        Span<byte> b = _buffer.AsSpan(_length);
        // Both flag bytes are skipped for now, since their values are known only at the end.
        int n = 2;
        byte flags = 0;
        byte more = 0;
        // Compares bits and not values, so that playback is exact: 0 and -0 count as different,
        // and a NaN equals itself. The first frame always carries its time and position, as the
        // Reader demands.
        if (Frames == 0 || BitConverter.SingleToInt32Bits(f.FrameTime) != BitConverter.SingleToInt32Bits(_last.FrameTime))
        {
            flags |= NewTime;
            BinaryPrimitives.WriteSingleLittleEndian(b[n..], f.FrameTime);
            n += 4;
        }

        if (f.Touch.Down)
        {
            flags |= Down;
        }

        if (f.Touch.PressedSinceLast)
        {
            flags |= Pressed;
        }

        if (f.Touch.ReleasedSinceLast)
        {
            flags |= Released;
        }

        if (Frames == 0 || !SameBits(f.Touch.Position, _last.Touch.Position))
        {
            flags |= NewPosition;
            BinaryPrimitives.WriteSingleLittleEndian(b[n..], f.Touch.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[(n + 4)..], f.Touch.Position.Y);
            n += 8;
        }

        if (f.Covered)
        {
            flags |= CoveredFlag;
        }

        // Needs no test for the first frame: both sides begin with zero, so a first value of zero
        // can be left out.
        if (f.GameBits != _last.GameBits)
        {
            flags |= NewGameBits;
            b[n++] = f.GameBits;
        }

        if (f.EventCount > 0)
        {
            more |= HasEvents;
            b[n++] = (byte)f.EventCount;
            for (int i = 0; i < f.EventCount; i++)
            {
                b[n++] = (byte)f.EventAt(i);
            }
        }

        // Has to come last, since the Reader expects the key block at the end of the frame.
        // WriteKeys moves n only when it returns true.
        if (keys != null && WriteKeys(b, ref n, keys))
        {
            more |= HasKeys;
        }

        if (more != 0)
        {
            flags |= More;
            b[1] = more;
        }
        else
        {
            // No second byte: what was written after it moves up one.
            b[2..n].CopyTo(b[1..]);
            // A frame with nothing new shrinks to a single byte: n is still 2, nothing is copied,
            // and 1 remains.
            n--;
        }

        b[0] = flags;
        // Only here do the written bytes become part of the tape.
        _length += n;
        _last = f;
        // Raised at the very end, because the tests for the first frame above and in WriteKeys
        // read it.
        Frames++;
    }

    /// <summary>Writes the frame's key block when it holds anything new; false (nothing written) when not.</summary>
    private bool WriteKeys(Span<byte> b, ref int n, KeyPadState keys)
    {
        bool first = Frames == 0;
        // Leaves b[n] free for the byte that says which parts follow; it is filled in at the end.
        int at = n + 1;
        byte what = 0;
        ushort held = 0;
        ushort padHeld = 0;
        int presses = 0;
        int padPresses = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            held |= (ushort)(keys.Held((Key)i) ? 1 << i : 0);
            // Counts the keys that have steps, not the steps: one key with three steps adds 1.
            presses += keys.Steps((Key)i) > 0 ? 1 : 0;
        }

        for (int i = 0; i < PadCount; i++)
        {
            padHeld |= (ushort)(keys.Held((PadButton)i) ? 1 << i : 0);
            padPresses += keys.Presses((PadButton)i) > 0 ? 1 : 0;
        }

        if (first || keys.PadConnected != _lastKeys.PadConnected || !string.Equals(keys.PadName, _lastKeys.PadName, StringComparison.Ordinal))
        {
            what |= NewPad;
            b[at++] = keys.PadConnected ? (byte)1 : (byte)0;
            // At most 60 characters of up to 3 UTF-8 bytes each make 180 bytes, so the length fits
            // in one byte. The text is encoded one place ahead, since its length is known only
            // afterwards.
            ReadOnlySpan<char> name = keys.PadName.AsSpan(0, Math.Min(keys.PadName.Length, MaxPadName));
            int length = System.Text.Encoding.UTF8.GetBytes(name, b[(at + 1)..]);
            b[at] = (byte)length;
            at += 1 + length;
        }

        // The whole set is written when any key differs, so a release is stored in the same way as
        // a press.
        if (first || held != HeldBits(_lastKeys))
        {
            what |= KeysHeld;
            BinaryPrimitives.WriteUInt16LittleEndian(b[at..], held);
            at += 2;
        }

        if (presses > 0)
        {
            what |= KeyPresses;
            b[at++] = (byte)presses;
            for (int i = 0; i < KeyCount; i++)
            {
                int p = keys.Presses((Key)i);
                // Steps include the presses, so r is what remains, and p + r is the same number
                // that was tested for the count above. The count byte therefore matches the number
                // of records.
                int r = keys.Steps((Key)i) - p;
                if (p + r > 0)
                {
                    b[at++] = (byte)i;
                    // Capped because a plain cast would wrap, turning 256 presses into none.
                    b[at++] = (byte)Math.Min(p, 255);
                    b[at++] = (byte)Math.Min(r, 255);
                }
            }
        }

        if (first || padHeld != PadBits(_lastKeys))
        {
            what |= PadHeld;
            BinaryPrimitives.WriteUInt16LittleEndian(b[at..], padHeld);
            at += 2;
        }

        // Buttons have no separate steps, so their records take two bytes where a key's take
        // three.
        if (padPresses > 0)
        {
            what |= PadPresses;
            b[at++] = (byte)padPresses;
            for (int i = 0; i < PadCount; i++)
            {
                int p = keys.Presses((PadButton)i);
                if (p > 0)
                {
                    b[at++] = (byte)i;
                    b[at++] = (byte)Math.Min(p, 255);
                }
            }
        }

        if (first || !SameBits(keys.Stick, _lastKeys.Stick))
        {
            what |= NewStick;
            BinaryPrimitives.WriteSingleLittleEndian(b[at..], keys.Stick.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[(at + 4)..], keys.Stick.Y);
            at += 8;
        }

        // Must follow all the comparisons above, which need the earlier state.
        _lastKeys.CopyFrom(keys);
        if (what == 0)
        {
            return false;
        }

        // Written only when some part is there, since ReadKeys refuses an empty block.
        b[n] = what;
        n = at;
        return true;
    }

    /// <summary>
    /// Bit i stands for the key with value i: keys 0 and 2 held give 5. The loop in WriteKeys
    /// builds its set in the same way, so the two can be compared directly.
    /// </summary>
    private static ushort HeldBits(KeyPadState keys)
    {
        ushort bits = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            bits |= (ushort)(keys.Held((Key)i) ? 1 << i : 0);
        }

        return bits;
    }

    private static ushort PadBits(KeyPadState keys)
    {
        ushort bits = 0;
        for (int i = 0; i < PadCount; i++)
        {
            bits |= (ushort)(keys.Held((PadButton)i) ? 1 << i : 0);
        }

        return bits;
    }

    /// <summary>Reads packed frames back one at a time.</summary>
    public struct Reader
    {
        /// <summary>
        /// The reader is a struct that changes as it reads, so a copy of it goes on separately from
        /// the same place.
        /// </summary>
        private readonly ReadOnlyMemory<byte> _bytes;
        /// <summary>
        /// Start of the next unread frame. It moves only when a frame has been read whole, so after
        /// a failure further calls stop at the same place.
        /// </summary>
        private int _at;
        private ReplayFrame _last;
        private bool _first;

        public Reader(ReadOnlyMemory<byte> bytes)
        {
            _bytes = bytes;
            _at = 0;
            _last = default;
            _first = true;
        }

        /// <summary>
        /// Tells the two reasons for a false from TryNext apart: true means the tape was read to
        /// its end, false that the bytes at this place make no frame.
        /// </summary>
        public readonly bool AtEnd => _at >= _bytes.Length;

        /// <summary>
        /// The next frame; false at the end or where the bytes do not make a frame (a damaged tape). Its keys and pad
        /// go into <paramref name="keys"/>, which holds the frame before's (the same state every call).
        /// </summary>
        public bool TryNext(out ReplayFrame frame, KeyPadState? keys = null)
        {
            frame = default;
            ReadOnlySpan<byte> b = _bytes.Span;
            if (_at >= b.Length)
            {
                return false;
            }

            byte flags = b[_at];
            byte more = (flags & More) != 0 && _at + 1 < b.Length ? b[_at + 1] : (byte)0;
            // A second byte that is missing, zero or has unknown bits is refused; Append writes it
            // only when it holds something.
            if ((flags & More) != 0 && (more == 0 || (more & ~(HasEvents | HasKeys)) != 0))
            {
                return false;
            }

            // Adds up the parts whose size the flags alone decide, up to the event count. With a
            // new time and position only, that is 1 + 4 + 8 = 13 bytes. The events and the key
            // block check their own lengths later.
            int need = 1 + ((flags & More) != 0 ? 1 : 0) + ((flags & NewTime) != 0 ? 4 : 0) + ((flags & NewPosition) != 0 ? 8 : 0)
                + ((flags & NewGameBits) != 0 ? 1 : 0) + ((more & HasEvents) != 0 ? 1 : 0);
            // The first frame has no earlier one to take its time and position from, so it must
            // bring both.
            if (_at + need > b.Length || (_first && ((flags & NewTime) == 0 || (flags & NewPosition) == 0)))
            {
                return false;
            }

            int n = _at + 1 + ((flags & More) != 0 ? 1 : 0);
            frame.FrameTime = _last.FrameTime;
            Vector2 position = _last.Touch.Position;
            if ((flags & NewTime) != 0)
            {
                frame.FrameTime = BinaryPrimitives.ReadSingleLittleEndian(b[n..]);
                n += 4;
            }

            if ((flags & NewPosition) != 0)
            {
                position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b[n..]), BinaryPrimitives.ReadSingleLittleEndian(b[(n + 4)..]));
                n += 8;
            }

            frame.GameBits = _last.GameBits;
            if ((flags & NewGameBits) != 0)
            {
                frame.GameBits = b[n++];
            }

            if ((more & HasEvents) != 0)
            {
                int count = b[n++];
                // The count is checked against the bytes left before any event is read; zero is
                // refused because Append leaves the part out when there are no events.
                if (count == 0 || count > ReplayFrame.MaxEvents || n + count > b.Length)
                {
                    return false;
                }

                for (int i = 0; i < count; i++)
                {
                    byte e = b[n++];
                    if (e < (byte)ReplayEvent.Away || e > (byte)ReplayEvent.Returned)
                    {
                        return false;
                    }

                    frame.AddEvent((ReplayEvent)e);
                }
            }

            // Runs for every frame, whether or not it has a key block. From here on a false return
            // can leave keys partly updated, so they are to be used only after true.
            keys?.BeginFrame();
            if ((more & HasKeys) != 0 && !ReadKeys(b, ref n, keys))
            {
                return false;
            }

            frame.Touch = new TouchState((flags & Down) != 0, position, (flags & Pressed) != 0, (flags & Released) != 0);
            frame.Covered = (flags & CoveredFlag) != 0;
            // The position and the remembered frame move on together, so the next differences are
            // applied to the right frame.
            _at = n;
            _last = frame;
            _first = false;
            return true;
        }

        /// <summary>A frame's key block into <paramref name="keys"/> (skipped over when null); false where it does not read whole.</summary>
        private static bool ReadKeys(ReadOnlySpan<byte> b, ref int n, KeyPadState? keys)
        {
            if (n >= b.Length)
            {
                return false;
            }

            byte what = b[n++];
            if (what == 0 || (what & ~(KeysHeld | KeyPresses | PadHeld | PadPresses | NewStick | NewPad)) != 0)
            {
                return false;
            }

            if ((what & NewPad) != 0)
            {
                // The order of these tests matters: the first makes sure that both header bytes
                // exist before they are read, and the last uses the name's length to check the
                // rest.
                if (n + 2 > b.Length || b[n] > 1 || n + 2 + b[n + 1] > b.Length)
                {
                    return false;
                }

                bool connected = b[n] == 1;
                int length = b[n + 1];
                // The name of a pad that is not connected is dropped, but its bytes are still
                // skipped below.
                keys?.SetPad(connected, connected ? System.Text.Encoding.UTF8.GetString(b.Slice(n + 2, length)) : "");
                n += 2 + length;
            }

            if ((what & KeysHeld) != 0)
            {
                if (n + 2 > b.Length)
                {
                    return false;
                }

                ushort held = BinaryPrimitives.ReadUInt16LittleEndian(b[n..]);
                n += 2;
                for (int i = 0; i < KeyCount; i++)
                {
                    // Every key is set, not just the held ones, so that a key let go since the
                    // last block is cleared.
                    keys?.SetKey((Key)i, (held & (1 << i)) != 0);
                }
            }

            if ((what & KeyPresses) != 0)
            {
                // A count of 2 needs 1 + 3 * 2 = 7 bytes. With this checked up front, the loop
                // only has to test each key's number.
                if (n >= b.Length || b[n] == 0 || b[n] > KeyCount || n + 1 + (3 * b[n]) > b.Length)
                {
                    return false;
                }

                int count = b[n++];
                for (int i = 0; i < count; i++, n += 3)
                {
                    if (b[n] >= KeyCount)
                    {
                        return false;
                    }

                    var key = (Key)b[n];
                    // The held keys were read first, so Held gives this frame's state, and a key
                    // tapped within one frame has presses without being held. When keys is null,
                    // the arguments are not evaluated either.
                    keys?.SetKey(key, keys.Held(key), b[n + 1], b[n + 2]);
                }
            }

            if ((what & PadHeld) != 0)
            {
                if (n + 2 > b.Length)
                {
                    return false;
                }

                ushort held = BinaryPrimitives.ReadUInt16LittleEndian(b[n..]);
                n += 2;
                for (int i = 0; i < PadCount; i++)
                {
                    keys?.SetPadButton((PadButton)i, (held & (1 << i)) != 0);
                }
            }

            if ((what & PadPresses) != 0)
            {
                if (n >= b.Length || b[n] == 0 || b[n] > PadCount || n + 1 + (2 * b[n]) > b.Length)
                {
                    return false;
                }

                int count = b[n++];
                for (int i = 0; i < count; i++, n += 2)
                {
                    if (b[n] >= PadCount)
                    {
                        return false;
                    }

                    var button = (PadButton)b[n];
                    keys?.SetPadButton(button, keys.Held(button), b[n + 1]);
                }
            }

            if ((what & NewStick) != 0)
            {
                if (n + 8 > b.Length)
                {
                    return false;
                }

                keys?.SetStick(new Vector2(BinaryPrimitives.ReadSingleLittleEndian(b[n..]), BinaryPrimitives.ReadSingleLittleEndian(b[(n + 4)..])));
                // Moves on even when keys is null, so that n ends at the next frame in either
                // case.
                n += 8;
            }

            return true;
        }
    }

    /// <summary>
    /// Compares the raw bits for the same exactness as the frame time: moving from 0 to -0 counts
    /// as a change, an unchanged NaN does not.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
