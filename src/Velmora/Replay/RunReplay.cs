/*
 * Turns a finished run into the bytes of a replay file and back again. ToBytes writes the fields
 * into a plain body in memory, then puts the magic, format and build in front and compresses the
 * body behind them. Parse checks those three in that order before it decompresses anything, then
 * reads the fields in the order ToBytes wrote them. The body carries no field names, so the two
 * methods must change together, and FormatVersion with them. A file Parse turns down yields null
 * and a reason to show, never a half-filled replay.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using Velmora.Engine.Input;
using Velmora.Engine.Replays;
using Velmora.Engine.Settings;

namespace Velmora.Replay;

/// <summary>
/// One recorded run: where it began (the stored values, the engine's start, the game's own counters), its frames,
/// and how it ended. The file is a short plain header (format and build) and a compressed body.
/// </summary>
public sealed class RunReplay
{
    /// <summary>Raised whenever the file's layout or what a frame holds changes.</summary>
    public const int FormatVersion = 2;

    /// <summary>The longest replay file read: hours of frames fit many times over.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    private static readonly byte[] Magic = "VELMORA-REPLAY\n"u8.ToArray();

    /// <summary>This build's name for the code that plays a replay: a different build may play it differently.</summary>
    public static string ThisBuild { get; } = BuildName();

    /// <summary>
    /// Parse accepts the file only if this equals the running build's name exactly. Its UTF-8 form
    /// must fit in 255 bytes, because the header holds its length in one byte.
    /// </summary>
    public required string Build { get; init; }

    public required string Scene { get; init; }

    /// <summary>
    /// Parse accepts a start only with a defined LastDevice, a LastKeySide of -1, 0 or 1, and an
    /// odd RandomIncrement.
    /// </summary>
    public required RunStart Start { get; init; }

    /// <summary>Entries into the game scene since the last start screen (the game's one shared counter).</summary>
    public int GamePlayCounter { get; init; }

    /// <summary>
    /// The value the recorder was installed with, 0 when its caller gave none.
    /// </summary>
    public int MaxStepsPerFrame { get; init; }

    /// <summary>
    /// The settings as they stood when the run's scene began loading, not as the run left them.
    /// </summary>
    public required IReadOnlyList<StoredValue> Stored { get; init; }

    /// <summary>The packed frames (see <see cref="FrameTape"/>).</summary>
    public required ReadOnlyMemory<byte> Tape { get; init; }

    /// <summary>
    /// Must match the tape exactly: Parse walks the tape and rejects the file if it holds fewer or
    /// more frames than this.
    /// </summary>
    public int Frames { get; init; }

    public float Score { get; init; }

    public int Coins { get; init; }

    public int Diamonds { get; init; }

    public int Hearts { get; init; }

    /// <summary>The run ended above the "Best" stored when it began.</summary>
    public bool NewBest { get; init; }

    /// <summary>The score as the panels show it, rounded to a whole number.</summary>
    public string ScoreText => Score.ToString("0", CultureInfo.InvariantCulture);

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        // Left open because the body is read again below; disposing the writer first flushes what
        // it still holds.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Scene);
            w.Write(GamePlayCounter);
            w.Write(MaxStepsPerFrame);
            w.Write(Start.Time);
            w.Write(Start.UnscaledTime);
            w.Write(Start.FrameCount);
            w.Write(Start.TimeScale);
            w.Write(Start.Accumulator);
            w.Write(Start.RandomState);
            w.Write(Start.RandomIncrement);
            w.Write(Start.TouchDown);
            w.Write(Start.FocusShown);
            w.Write((byte)Start.LastDevice);
            w.Write(Start.StickAtRest);
            w.Write(Start.SteerKeysHeld);
            w.Write(Start.PadConnected);
            w.Write(Start.PadName);
            w.Write(Start.PointerSeen);
            w.Write(Start.LastPointer.X);
            w.Write(Start.LastPointer.Y);
            w.Write(Start.KeyFingerDown);
            w.Write((sbyte)Start.LastKeySide);
            // The count goes first, since nothing marks the end of the list.
            w.Write(Stored.Count);
            foreach (StoredValue v in Stored)
            {
                w.Write(v.Key);
                w.Write((byte)v.Type);
                // The type byte just written tells Parse which kind of value follows. Parse knows
                // 'i', 'f' and 't' only, so a new type needs a case in both places.
                switch (v.Type)
                {
                    case 'i':
                        w.Write(v.Int);
                        break;
                    case 'f':
                        w.Write(v.Float);
                        break;
                    default:
                        w.Write(v.Text);
                        break;
                }
            }

            w.Write(Score);
            w.Write(Coins);
            w.Write(Diamonds);
            w.Write(Hearts);
            w.Write(NewBest);
            w.Write(Frames);
            // A span is written raw, without a length of its own, so Parse needs this number to
            // know where the tape ends.
            w.Write(Tape.Length);
            w.Write(Tape.Span);
        }

        var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> version = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(version, FormatVersion);
        file.Write(version);
        byte[] build = Encoding.UTF8.GetBytes(Build);
        file.WriteByte((byte)build.Length);
        file.Write(build);
        // The compressor writes its last block only when disposed, so this block must close before
        // the file's bytes are taken; leaving the stream open keeps them reachable.
        using (var z = new ZLibStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Writing left the position at the end, where the copy would find nothing.
            body.Position = 0;
            body.CopyTo(z);
        }

        return file.ToArray();
    }

    /// <summary>Reads a replay this build can play exactly; otherwise null and one line saying why not.</summary>
    public static RunReplay? Parse(ReadOnlySpan<byte> bytes, out string? problem, string? thisBuild = null)
    {
        thisBuild ??= ThisBuild;
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "is not a replay file";
            return null;
        }

        int at = Magic.Length;
        // Five more bytes are needed: four for the version and one for the build's length. With
        // the 15-byte magic, a file under 20 bytes stops here.
        if (bytes.Length < at + 5)
        {
            problem = "is damaged: it breaks off in its header";
            return null;
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        // Checked before the rest of the header, whose layout is only known for this format.
        if (version != FormatVersion)
        {
            problem = "is a replay of format " + version.ToString(CultureInfo.InvariantCulture) + "; this build plays format "
                + FormatVersion.ToString(CultureInfo.InvariantCulture) + " only";
            return null;
        }

        int buildLength = bytes[at++];
        // With a length byte of 12, the name fills bytes 20 to 31, so the file needs at least 32
        // bytes.
        if (bytes.Length < at + buildLength)
        {
            problem = "is damaged: it breaks off in its header";
            return null;
        }

        string build = Encoding.UTF8.GetString(bytes.Slice(at, buildLength));
        at += buildLength;
        if (!string.Equals(build, thisBuild, StringComparison.Ordinal))
        {
            problem = "was recorded by another build of the game (" + Shown(build) + "); this one (" + thisBuild + ") cannot play it exactly";
            return null;
        }

        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes[at..].ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            string scene = r.ReadString();
            int counter = r.ReadInt32();
            int maxSteps = r.ReadInt32();
            // Initializers run from top to bottom, so the order of these lines is the file's
            // order; moving one misreads all that follow.
            var start = new RunStart
            {
                Time = r.ReadDouble(),
                UnscaledTime = r.ReadDouble(),
                FrameCount = r.ReadInt64(),
                TimeScale = r.ReadSingle(),
                Accumulator = r.ReadDouble(),
                RandomState = r.ReadUInt64(),
                RandomIncrement = r.ReadUInt64(),
                TouchDown = r.ReadBoolean(),
                FocusShown = r.ReadBoolean(),
                LastDevice = (InputDevice)r.ReadByte(),
                StickAtRest = r.ReadBoolean(),
                SteerKeysHeld = r.ReadBoolean(),
                PadConnected = r.ReadBoolean(),
                PadName = r.ReadString(),
                PointerSeen = r.ReadBoolean(),
                LastPointer = new Vector2(r.ReadSingle(), r.ReadSingle()),
                KeyFingerDown = r.ReadBoolean(),
                LastKeySide = r.ReadSByte(),
            };
            if (!Enum.IsDefined(start.LastDevice) || Math.Abs(start.LastKeySide) > 1)
            {
                throw new InvalidDataException();
            }

            int storedCount = r.ReadInt32();
            // The count is bounded before it sizes the list, so a damaged number cannot ask for a
            // huge allocation.
            if (storedCount < 0 || storedCount > 100_000 || (start.RandomIncrement & 1) == 0)
            {
                throw new InvalidDataException();
            }

            var stored = new List<StoredValue>(storedCount);
            for (int i = 0; i < storedCount; i++)
            {
                string key = r.ReadString();
                char type = (char)r.ReadByte();
                // An unknown type leaves the length of its value unknown, so reading cannot go on
                // past it.
                stored.Add(type switch
                {
                    'i' => StoredValue.OfInt(key, r.ReadInt32()),
                    'f' => StoredValue.OfFloat(key, r.ReadSingle()),
                    't' => StoredValue.OfText(key, r.ReadString()),
                    _ => throw new InvalidDataException(),
                });
            }

            float score = r.ReadSingle();
            int coins = r.ReadInt32();
            int diamonds = r.ReadInt32();
            int hearts = r.ReadInt32();
            bool newBest = r.ReadBoolean();
            int frames = r.ReadInt32();
            int tapeLength = r.ReadInt32();
            // The tape may unpack to more than the file's own size, so its limit is eight times
            // MaxFileBytes, 256 MiB, which still fits an int.
            if (frames < 0 || tapeLength < 0 || tapeLength > MaxFileBytes * 8)
            {
                throw new InvalidDataException();
            }

            byte[] tape = r.ReadBytes(tapeLength);
            // ReadBytes returns a short array at the end of the data instead of throwing, hence
            // the length check. The body must also end right after the tape, and the frames are
            // walked last, once the bytes are known to be complete.
            if (tape.Length != tapeLength || z.ReadByte() != -1 || !TapeHolds(tape, frames))
            {
                throw new InvalidDataException();
            }

            problem = null;
            return new RunReplay
            {
                Build = build,
                Scene = scene,
                Start = start,
                GamePlayCounter = counter,
                MaxStepsPerFrame = maxSteps,
                Stored = stored,
                Tape = tape,
                Frames = frames,
                Score = score,
                Coins = coins,
                Diamonds = diamonds,
                Hearts = hearts,
                NewBest = newBest,
            };
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            // Failed checks, broken compression and data that ends early all come here; exceptions
            // of other types pass on to the caller.
            problem = "is damaged: its frames do not read back whole";
            return null;
        }
    }

    /// <summary>Whether the tape reads back as exactly that many frames.</summary>
    private static bool TapeHolds(byte[] tape, int frames)
    {
        // For a claim of 3 frames, a tape of 2 fails in the loop and a tape of 4 fails at the end
        // check.
        var reader = new FrameTape.Reader(tape);
        for (int i = 0; i < frames; i++)
        {
            if (!reader.TryNext(out _))
            {
                return false;
            }
        }

        return reader.AtEnd;
    }

    /// <summary>
    /// The name comes from the file, so it is cut to 60 characters and its control characters
    /// become '?', which keeps the problem to one short line.
    /// </summary>
    private static string Shown(string text) => string.Concat(text.Take(60).Select(c => char.IsControl(c) ? '?' : c));

    /// <summary>The version and the identities of the game's and the engine's code: a rebuild of changed code is another build.</summary>
    private static string BuildName()
    {
        Assembly game = typeof(RunReplay).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        // Whatever follows a '+' is dropped, so "1.4.0+abc" counts as "1.4.0".
        if (plus >= 0)
        {
            version = version[..plus];
        }

        // Eight hex digits from each assembly's module id, the game's first, so the name ends in a
        // dash and 16 digits.
        string code = game.ManifestModule.ModuleVersionId.ToString("N")[..8] + typeof(RunStart).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
        return version + "-" + code;
    }
}
