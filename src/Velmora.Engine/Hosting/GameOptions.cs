/*
 * Turns a list of command-line words into one object of run settings that callers can read but not
 * set. Parse walks the words once from left to right, and two helpers fetch the values that follow
 * an option, moving the shared index past what they take. The first bad word ends the parse with
 * null and a message, so a half-filled object never gets out. An option given twice keeps its last
 * value, except for screenshots, which add up.
 */
using System.Globalization;

namespace Velmora.Engine.Hosting;

/// <summary>The command line, parsed: where to start, how to run and what to record.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// The indentation of the closing quotes is cut from every line, so each text line must be
    /// indented at least that far or the code does not compile. The defaults and limits named here
    /// are plain text: change them together with the properties and the parser.
    /// </summary>
    public const string Usage = """
        Usage: Velmora [options]
          --scene NAME          start in scene NAME instead of the splash
          --headless            no window or sound; fixed frame time, as fast as it can
          --seconds T           quit after T seconds (a headless run lasts 10 s without it)
          --fps N               frame rate of a headless run (default 60); in a window, a fixed
                                1/N s of game time per frame, so a seeded window run replays exactly
          --seed N              seed the random numbers (replays a run)
          --data-dir DIR        keep settings and the log in DIR
          --autoplay            a bot plays: presses PLAY, steers, continues or retries
          --input FILE          scripted touches and button presses at given times
          --screenshot T FILE   save a screenshot after T seconds (window runs; may be given more than once)
          --bench               print frame-time figures at exit
          --unbatched           draw every mesh with its own call (the reference for batched drawing)
          --audio-out FILE.wav  also write everything the game plays (music, effects) to a
                                16-bit WAV file, in game time; works headless too
          --ads MODE            how the simulated ad networks behave: normal (default; loads take
                                0.3-2 s and fill 4 in 5), fill (every load fills at once), none
                                (every load fails), first-only / second-only (only the placement /
                                only the ad-unit network fills)
          --buttons             list each scene's buttons an input script can click, and exit
          --help                show this text

        Exit status: 0 done; 1 an error (see the log); 2 a bad command line or data folder;
        3 no display for a window run; 4 a --screenshot could not be written.
        """;

    public string? Scene { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when the option was not given, which differs from 0, a value the parser accepts. The 10
    /// s of a headless run is not filled in here, so a reader of this property has to handle null.
    /// </summary>
    public double? Seconds { get; private set; }

    public float Fps { get; private set; } = 60f;

    /// <summary>The lowest --fps: one frame of 1/3 s, the longest frame time the game steps.</summary>
    public const double MinFps = 3;

    /// <summary>Whether --fps was given: a window run then steps a fixed frame time instead of the wall clock's.</summary>
    public bool FpsGiven { get; private set; }

    /// <summary>
    /// Null when no seed was given, since 0 is itself a valid seed.
    /// </summary>
    public ulong? Seed { get; private set; }

    public string? DataDir { get; private set; }

    public bool Autoplay { get; private set; }

    public string? InputFile { get; private set; }

    private readonly List<TimedScreenshot> _screenshots = new();

    /// <summary>Every --screenshot given, in the order given.</summary>
    public IReadOnlyList<TimedScreenshot> Screenshots => _screenshots;

    public bool Bench { get; private set; }

    public bool Unbatched { get; private set; }

    /// <summary>The WAV file the game's mix is written to, or null.</summary>
    public string? AudioOut { get; private set; }

    /// <summary>The name given with --ads; the game checks it against its modes.</summary>
    public string AdsMode { get; private set; } = "normal";

    public bool Help { get; private set; }

    /// <summary>List the button names of every scene (or of --scene) and exit.</summary>
    public bool ListButtons { get; private set; }

    /// <summary>Parses the arguments; a bad one gives null and a message saying what was wrong.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        // The helpers get this by ref and write it on failure alone, so it has to start as null
        // for a good parse to end with null.
        error = null;
        // The index also moves inside the helpers. With "--fps 30 --bench" it starts at 0, Next
        // moves it to 1 for the "30", and the loop's own step brings it to "--bench" at 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene":
                    if (!Next(args, ref i, a, out string? scene, ref error))
                    {
                        return null;
                    }

                    o.Scene = scene;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seconds":
                    if (!NextNumber(args, ref i, a, 0, 1e7, out double seconds, ref error))
                    {
                        return null;
                    }

                    o.Seconds = seconds;
                    break;
                case "--fps":
                    // Below 3 a frame would be longer than the longest frame the game steps (1/3 s), so game time would lag the count.
                    if (!NextNumber(args, ref i, a, MinFps, 1000, out double fps, ref error))
                    {
                        return null;
                    }

                    o.Fps = (float)fps;
                    o.FpsGiven = true;
                    break;
                case "--seed":
                    if (!Next(args, ref i, a, out string? seedText, ref error))
                    {
                        return null;
                    }

                    // NumberStyles.None takes bare digits: a sign, a space or a separator is
                    // refused, and so is a number too large for 64 bits. "-1" gets past Next,
                    // which stops at a double dash, and is turned down here.
                    if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = "--seed needs a whole number from 0 up, not \"" + seedText + "\"";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--data-dir":
                    if (!Next(args, ref i, a, out string? dir, ref error))
                    {
                        return null;
                    }

                    o.DataDir = dir;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--input":
                    if (!Next(args, ref i, a, out string? file, ref error))
                    {
                        return null;
                    }

                    o.InputFile = file;
                    break;
                case "--screenshot":
                    // Takes two words, the time and then the file. If the time is bad, the ||
                    // skips the second call, so the message about the time is kept.
                    if (!NextNumber(args, ref i, a, 0, 1e7, out double at, ref error)
                        || !Next(args, ref i, a, out string? shot, ref error))
                    {
                        return null;
                    }

                    o._screenshots.Add(new TimedScreenshot(at, shot!));
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--unbatched":
                    o.Unbatched = true;
                    break;
                case "--audio-out":
                    if (!Next(args, ref i, a, out string? wav, ref error))
                    {
                        return null;
                    }

                    o.AudioOut = wav;
                    break;
                case "--ads":
                    if (!Next(args, ref i, a, out string? ads, ref error))
                    {
                        return null;
                    }

                    // Any word is accepted here, even one the usage text does not list.
                    o.AdsMode = ads!;
                    break;
                case "--buttons":
                    o.ListButtons = true;
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad option later in the line still gives
                    // null instead of the help flag.
                    o.Help = true;
                    break;
                // Stray words land here as well as misspelt options, and the match is
                // case-sensitive: "--Bench" is unknown.
                default:
                    error = "unknown option \"" + a + "\"";
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Moves the index only on success. A following word that starts with "--" counts as the next
    /// option, so "--scene --bench" reports a missing value, while a single dash passes and lets
    /// "-5" reach the number check.
    /// </summary>
    private static bool Next(IReadOnlyList<string> args, ref int i, string flag, out string? value, ref string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = flag + " needs a value";
            return false;
        }

        value = args[++i];
        return true;
    }

    private static bool NextNumber(IReadOnlyList<string> args, ref int i, string flag, double min, double max, out double value, ref string? error)
    {
        value = 0;
        if (!Next(args, ref i, flag, out string? text, ref error))
        {
            return false;
        }

        // The invariant culture reads "0.5" alike on every system. The finite test is needed for
        // NaN, which is neither below the minimum nor above the maximum and would pass the range
        // check. Both ends are allowed: "--fps 3" is accepted, and "--fps 2" gives "--fps needs a
        // number from 3 to 1000, not "2"".
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value) || value < min || value > max)
        {
            error = flag + " needs a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not \"" + text + "\"";
            return false;
        }

        return true;
    }
}
