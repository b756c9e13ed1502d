using System.Buffers.Binary;
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// Frames packed one after another in a growable buffer: a flags byte, then only what changed since the frame
/// before (the frame time, the touch's position, the game's flags) and the events.
/// </summary>
/// <remarks>The buffer is made once and kept: clearing it for the next run and appending allocate nothing until it must grow.</remarks>
public sealed class FrameTape
{
    private const byte NewTime = 0x01;
    private const byte Down = 0x02;
    private const byte Pressed = 0x04;
    private const byte Released = 0x08;
    private const byte NewPosition = 0x10;
    private const byte CoveredFlag = 0x20;
    private const byte NewGameBits = 0x40;
    private const byte HasEvents = 0x80;

    /// <summary>The most bytes one frame takes.</summary>
    private const int MaxFrameBytes = 1 + 4 + 8 + 1 + 1 + ReplayFrame.MaxEvents;

    private byte[] _buffer;
    private int _length;
    private ReplayFrame _last;

    /// <param name="capacity">Bytes made room for up front (some 13 minutes of frames at 60 fps by default).</param>
    public FrameTape(int capacity = 1 << 18)
    {
        _buffer = new byte[Math.Max(capacity, MaxFrameBytes)];
    }

    /// <summary>Frames on the tape.</summary>
    public int Frames { get; private set; }

    /// <summary>The packed frames.</summary>
    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    /// <summary>Empties the tape, keeping its buffer.</summary>
    public void Clear()
    {
        _length = 0;
        Frames = 0;
        _last = default;
    }

    public void Append(in ReplayFrame f)
    {
        if (_buffer.Length - _length < MaxFrameBytes)
        {
            Array.Resize(ref _buffer, _buffer.Length * 2);
        }

        Span<byte> b = _buffer.AsSpan(_length);
        int n = 1;
        byte flags = 0;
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

        if (f.GameBits != _last.GameBits)
        {
            flags |= NewGameBits;
            b[n++] = f.GameBits;
        }

        if (f.EventCount > 0)
        {
            flags |= HasEvents;
            b[n++] = (byte)f.EventCount;
            for (int i = 0; i < f.EventCount; i++)
            {
                b[n++] = (byte)f.EventAt(i);
            }
        }

        b[0] = flags;
        _length += n;
        _last = f;
        Frames++;
    }

    /// <summary>Reads packed frames back one at a time.</summary>
    public struct Reader
    {
        private readonly byte[] _bytes;
        private int _at;
        private ReplayFrame _last;
        private bool _first;

        public Reader(byte[] bytes)
        {
            _bytes = bytes;
            _at = 0;
            _last = default;
            _first = true;
        }

        public readonly bool AtEnd => _at >= _bytes.Length;

        /// <summary>The next frame; false at the end or where the bytes do not make a frame (a damaged tape).</summary>
        public bool TryNext(out ReplayFrame frame)
        {
            frame = default;
            ReadOnlySpan<byte> b = _bytes;
            if (_at >= b.Length)
            {
                return false;
            }

            byte flags = b[_at];
            int need = 1 + ((flags & NewTime) != 0 ? 4 : 0) + ((flags & NewPosition) != 0 ? 8 : 0) + ((flags & NewGameBits) != 0 ? 1 : 0)
                + ((flags & HasEvents) != 0 ? 1 : 0);
            if (_at + need > b.Length || (_first && ((flags & NewTime) == 0 || (flags & NewPosition) == 0)))
            {
                return false;
            }

            int n = _at + 1;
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

            if ((flags & HasEvents) != 0)
            {
                int count = b[n++];
                if (count == 0 || count > ReplayFrame.MaxEvents || n + count > b.Length)
                {
                    return false;
                }

                for (int i = 0; i < count; i++)
                {
                    byte e = b[n++];
                    if (e < (byte)ReplayEvent.Back || e > (byte)ReplayEvent.Returned)
                    {
                        return false;
                    }

                    frame.AddEvent((ReplayEvent)e);
                }
            }

            frame.Touch = new TouchState((flags & Down) != 0, position, (flags & Pressed) != 0, (flags & Released) != 0);
            frame.Covered = (flags & CoveredFlag) != 0;
            _at = n;
            _last = frame;
            _first = false;
            return true;
        }
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
