using System.Globalization;
using Velmora.Engine.Hosting;

namespace Velmora.Desktop;

/// <summary>The command line, parsed: where to start, how to run and what to record.</summary>
internal sealed class CommandLine
{
    /// <summary>Game time a headless run lasts when --seconds is not given.</summary>
    public const double DefaultHeadlessSeconds = 10;

    /// <summary>The lowest --fps: one frame of 1/3 s, the longest frame time the game steps.</summary>
    public const double MinFps = 3;

    /// <summary>
    /// Every flag, in the order --help lists them: its name, the value it takes, what it means (wrapped as printed) and
    /// how it is read. --help is made from this table, so a flag cannot be parsed without being listed. A switch's
    /// reader just sets it (the assignment's value, true, is its success).
    /// </summary>
    public static readonly IReadOnlyList<Flag> Flags = new Flag[]
    {
        new("--scene", "NAME", "start in scene NAME instead of the splash", (r, o) => r.Text(out o._scene)),
        new("--headless", null, "no window or sound; fixed frame time, as fast as it can", (_, o) => o.Headless = true),
        new("--seconds", "T", "quit after T seconds (a headless run lasts 10 s without it)", (r, o) =>
        {
            if (!r.Number(0, 1e7, out double seconds))
            {
                return false;
            }

            o.Seconds = seconds;
            return true;
        }),
        new(
            "--fps",
            "N",
            """
            frame rate of a headless run (default 60); in a window, a fixed
            1/N s of game time per frame, so a seeded window run replays exactly
            """,
            (r, o) =>
            {
                // Below 3 a frame would be longer than the longest frame the game steps (1/3 s), so game time would lag the count.
                if (!r.Number(MinFps, 1000, out double fps))
                {
                    return false;
                }

                o.Fps = (float)fps;
                o.FpsGiven = true;
                return true;
            }),
        new("--seed", "N", "seed the random numbers (replays a run)", (r, o) =>
        {
            if (!r.Text(out string? text))
            {
                return false;
            }

            if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            {
                return r.Fail("--seed needs a whole number from 0 up, not \"" + text + "\"");
            }

            o.Seed = seed;
            return true;
        }),
        new("--data-dir", "DIR", "keep settings and the log in DIR", (r, o) => r.Text(out o._dataDir)),
        new("--autoplay", null, "a bot plays: presses PLAY, steers, continues or retries", (_, o) => o.Autoplay = true),
        new("--input", "FILE", "scripted touches and button presses at given times", (r, o) => r.Text(out o._inputFile)),
        new("--screenshot", "T FILE", "save a screenshot after T seconds (window runs; may be given more than once)", (r, o) =>
        {
            if (!r.Number(0, 1e7, out double at) || !r.Text(out string? file))
            {
                return false;
            }

            o._screenshots.Add(new TimedScreenshot(at, file!));
            return true;
        }),
        new("--dump-frame", "T FILE", "write what the frame at T seconds draws to FILE, for the benchmark's replay (window runs)", (r, o) =>
        {
            if (!r.Number(0, 1e7, out double at) || !r.Text(out string? file))
            {
                return false;
            }

            o._frameDumps.Add(new TimedScreenshot(at, file!));
            return true;
        }),
        new("--bench", null, "print frame-time figures at exit", (_, o) => o.Bench = true),
        new("--unbatched", null, "draw every mesh with its own call (the reference for batched drawing)", (_, o) => o.Unbatched = true),
        new(
            "--audio-out",
            "FILE.wav",
            """
            also write everything the game plays (music, effects) to a
            16-bit WAV file, in game time; works headless too
            """,
            (r, o) => r.Text(out o._audioOut)),
        new(
            "--ads",
            "MODE",
            """
            how the simulated ad networks behave: normal (default; loads take
            0.3-2 s and fill 4 in 5), fill (every load fills at once), none
            (every load fails), first-only / second-only (only the placement /
            only the ad-unit network fills)
            """,
            (r, o) =>
            {
                if (!r.Text(out string? ads))
                {
                    return false;
                }

                o.AdsMode = ads!;
                return true;
            }),
        new("--replay", "FILE", "play a recorded run again (in a window; with --headless as fast as it can, ending with one line)", (r, o) => r.Text(out o._replayFile)),
        new("--write-icons", "DIR", "write the game's icon as PNGs (256, 128 and 48 px) and a Windows .ico into DIR, and exit", (r, o) => r.Text(out o._iconFolder)),
        new("--buttons", null, "list each scene's buttons an input script can click, and exit", (_, o) => o.ListButtons = true),
        new("--help", null, "show this text", (_, o) => o.Help = true),
    };

    /// <summary>What --help prints, and a bad command line after its message.</summary>
    public static readonly string Usage = MakeUsage();

    private readonly List<TimedScreenshot> _screenshots = new();
    private readonly List<TimedScreenshot> _frameDumps = new();
    private string? _scene;
    private string? _dataDir;
    private string? _iconFolder;
    private string? _inputFile;
    private string? _audioOut;
    private string? _replayFile;

    public string? Scene => _scene;

    public bool Headless { get; private set; }

    public double? Seconds { get; private set; }

    public float Fps { get; private set; } = 60f;

    /// <summary>Whether --fps was given: a window run then steps a fixed frame time instead of the wall clock's.</summary>
    public bool FpsGiven { get; private set; }

    public ulong? Seed { get; private set; }

    public string? DataDir => _dataDir;

    /// <summary>The folder --write-icons writes the icon PNGs into, or null.</summary>
    public string? IconFolder => _iconFolder;

    public bool Autoplay { get; private set; }

    public string? InputFile => _inputFile;

    /// <summary>The replay file to play, or null.</summary>
    public string? ReplayFile => _replayFile;

    /// <summary>Every --screenshot given, in the order given.</summary>
    public IReadOnlyList<TimedScreenshot> Screenshots => _screenshots;

    /// <summary>Every --dump-frame given, in the order given.</summary>
    public IReadOnlyList<TimedScreenshot> FrameDumps => _frameDumps;

    public bool Bench { get; private set; }

    public bool Unbatched { get; private set; }

    /// <summary>The WAV file the game's mix is written to, or null.</summary>
    public string? AudioOut => _audioOut;

    /// <summary>The name given with --ads; the game checks it against its modes.</summary>
    public string AdsMode { get; private set; } = "normal";

    public bool Help { get; private set; }

    /// <summary>List the button names of every scene (or of --scene) and exit.</summary>
    public bool ListButtons { get; private set; }

    /// <summary>Parses the arguments; a bad one gives null and a message saying what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        var reader = new Reader(args);
        error = null;
        while (reader.NextFlag(out string given))
        {
            string name = given == "-h" ? "--help" : given;
            Flag? flag = Flags.FirstOrDefault(f => f.Name == name);
            if (flag == null)
            {
                error = "unknown option \"" + given + "\"";
                return null;
            }

            if (!flag.Read(reader, o))
            {
                error = reader.Error;
                return null;
            }
        }

        if (o._replayFile != null && (o.Autoplay || o._inputFile != null))
        {
            // A replay's touches are its record's: nothing else may play.
            error = "--replay plays a recorded run; it cannot be given with " + (o.Autoplay ? "--autoplay" : "--input");
            return null;
        }

        return o;
    }

    /// <summary>What the hosts are asked to do: a headless run without --seconds lasts the default time.</summary>
    public HostSettings ForHost(bool headless) => new()
    {
        Seconds = headless ? Seconds ?? DefaultHeadlessSeconds : Seconds,
        FrameRate = FpsGiven ? Fps : null,
        Screenshots = Screenshots,
        FrameDumps = FrameDumps,
        Bench = Bench,
        Unbatched = Unbatched,
    };

    /// <summary>The flags' column of --help is this wide; their meanings start after it.</summary>
    private const int FlagColumn = 24;

    private static string MakeUsage()
    {
        var lines = new List<string> { "Usage: Velmora [options]" };
        foreach (Flag f in Flags)
        {
            string[] meaning = f.Meaning.Split('\n');
            lines.Add(("  " + f.Synopsis).PadRight(FlagColumn) + meaning[0]);
            lines.AddRange(meaning.Skip(1).Select(m => new string(' ', FlagColumn) + m));
        }

        lines.Add("");
        lines.Add(ExitStatus.Explained);
        return string.Join('\n', lines);
    }

    /// <summary>One flag: its name, the value(s) it takes (or null), what it means, and how it reads its value into the options.</summary>
    /// <remarks>Read returns false after <see cref="Reader.Fail"/> (or a reader method that failed) has said what was wrong.</remarks>
    internal sealed record Flag(string Name, string? Argument, string Meaning, Func<Reader, CommandLine, bool> Read)
    {
        /// <summary>The flag as --help and the README show it, e.g. "--seconds T".</summary>
        public string Synopsis => Argument == null ? Name : Name + " " + Argument;
    }

    /// <summary>Walks the arguments for the flags' readers and keeps the first thing wrong.</summary>
    internal sealed class Reader
    {
        private readonly IReadOnlyList<string> _args;
        private int _next;
        private string _flag = "";

        public Reader(IReadOnlyList<string> args) => _args = args;

        public string? Error { get; private set; }

        public bool NextFlag(out string flag)
        {
            if (_next >= _args.Count)
            {
                flag = "";
                return false;
            }

            flag = _flag = _args[_next++];
            return true;
        }

        /// <summary>The next argument as the flag's value; another flag in its place is no value.</summary>
        public bool Text(out string? value)
        {
            if (_next >= _args.Count || _args[_next].StartsWith("--", StringComparison.Ordinal))
            {
                value = null;
                return Fail(_flag + " needs a value");
            }

            value = _args[_next++];
            return true;
        }

        /// <summary>The next argument as a finite number from min to max.</summary>
        public bool Number(double min, double max, out double value)
        {
            value = 0;
            if (!Text(out string? text))
            {
                return false;
            }

            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value) || value < min || value > max)
            {
                return Fail(_flag + " needs a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not \"" + text + "\"");
            }

            return true;
        }

        public bool Fail(string error)
        {
            Error = error;
            return false;
        }
    }
}
