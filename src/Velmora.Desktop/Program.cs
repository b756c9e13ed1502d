using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.Settings;
using Velmora.Platform.Ads;

namespace Velmora.Desktop;

/// <summary>The command line: starts the game in a raylib window, or headless with --headless.</summary>
internal static class Program
{
    /// <summary>Game time a headless run lasts when --seconds is not given.</summary>
    private const double DefaultHeadlessSeconds = 10;

    private const string LogFileName = "velmora.log";

    /// <summary>Exit status of a bad command line, a bad data folder included.</summary>
    private const int BadCommandLine = 2;

    /// <summary>Exit status of a window run that found no display.</summary>
    private const int NoDisplay = 3;

    /// <summary>Exit status of a run whose timed screenshot could not be written.</summary>
    private const int ScreenshotFailed = 4;

    /// <summary>Set by SIGINT/SIGTERM; the frame loops end at the next frame and shut down as on a normal quit.</summary>
    private static volatile bool _stopRequested;

    private static int Main(string[] args)
    {
        GameOptions? options = GameOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GameOptions.Usage);
            return BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        // Checked before any folder is made, so a mistyped scene, ads mode or script leaves nothing behind.
        if (!SceneKnown(options) || !TryAdsMode(options, out AdsMode ads))
        {
            return BadCommandLine;
        }

        InputScript? script = ReadInputScript(options, out bool scriptOk);
        if (!scriptOk)
        {
            return BadCommandLine;
        }

        if (options.ListButtons)
        {
            ListButtons(options);
            return 0;
        }

        var log = new Log();
        if (!TryDataFolder(options, log, out string dataDir, out string? folderProblem))
        {
            Console.Error.WriteLine(folderProblem);
            log.Dispose();
            return BadCommandLine;
        }

        if (!OpenAudioOut(options, out Stream? audioOut))
        {
            log.Dispose();
            return BadCommandLine;
        }

        SettingsStore? settings = null;
        try
        {
            // The log sits beside the settings, so one folder holds all a run leaves behind.
            log.OpenFile(Path.Combine(dataDir, LogFileName));
            settings = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
            ulong seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
            using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
            using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
            if (script != null)
            {
                log.Write("input script " + options.InputFile + ": " + script.Remaining.ToString(CultureInfo.InvariantCulture) + " steps");
            }

            var start = new StartChoice(ads, script);
            return options.Headless
                ? RunHeadless(options, log, settings, seed, audioOut, start)
                : RunWindow(options, log, settings, seed, dataDir, audioOut, start);
        }
        catch (Exception e)
        {
            log.Write("fatal: " + e);
            try
            {
                settings?.Flush();
                settings?.Dispose();
            }
            catch (Exception flushError)
            {
                log.Write("settings could not be saved: " + flushError.Message);
            }

            log.Dispose();
            return 1;
        }
    }

    /// <summary>The folder for settings and log, made and checked; false gives one line naming it and the reason.</summary>
    private static bool TryDataFolder(GameOptions options, Log log, out string dir, out string? problem)
    {
        string wanted = options.DataDir ?? SettingsStore.DefaultDataFolder(log);
        if (SettingsStore.TryPrepareFolder(wanted, out dir, out string? reason))
        {
            problem = null;
            return true;
        }

        string named = string.IsNullOrWhiteSpace(dir) ? "\"" + dir + "\"" : dir;
        problem = options.DataDir != null
            ? "--data-dir " + named + " cannot hold the settings and the log: " + reason
            : "the data folder " + named + " cannot hold the settings and the log: " + reason + "; give another with --data-dir DIR";
        return false;
    }

    /// <summary>Whether --scene names a scene of the game; an unknown one is reported with the known names.</summary>
    private static bool SceneKnown(GameOptions options)
    {
        if (options.Scene == null)
        {
            return true;
        }

        using var quiet = new Log { ToConsole = false };
        using Game probe = ProbeGame(quiet);
        return CheckScene(probe, options.Scene);
    }

    /// <summary>Prints "SCENE BUTTON" for every button of every scene (or of --scene), one a line, for input scripts.</summary>
    private static void ListButtons(GameOptions options)
    {
        using var quiet = new Log { ToConsole = false };
        using Game probe = ProbeGame(quiet);
        IEnumerable<string> scenes = options.Scene != null
            ? new[] { options.Scene }
            : probe.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        foreach (string scene in scenes)
        {
            foreach (string name in InputScript.ButtonNames(probe.Scenes.LoadNow(scene)))
            {
                Console.WriteLine(scene + " " + name);
            }
        }
    }

    /// <summary>A game with nothing stored and nothing written, to look at the scenes before a run.</summary>
    private static Game ProbeGame(Log quiet)
    {
        var probe = new Game(new GameSetup
        {
            Log = quiet,
            Settings = new SettingsStore(null, quiet),
            TouchSource = new ScriptedTouch(),
        });
        VelmoraApp.Install(probe);
        return probe;
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // Shut down on the game thread (settings are written there); the default would kill the process first.
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>Creates the --audio-out file; one that cannot be created is reported and fails the start.</summary>
    private static bool OpenAudioOut(GameOptions options, out Stream? audioOut)
    {
        audioOut = null;
        if (options.AudioOut == null)
        {
            return true;
        }

        try
        {
            audioOut = new FileStream(options.AudioOut, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("--audio-out " + options.AudioOut + " cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>What the command line chose beyond the options themselves, checked before anything is made.</summary>
    private sealed record StartChoice(AdsMode Ads, InputScript? Script);

    private static int RunWindow(GameOptions options, Log log, SettingsStore settings, ulong seed, string dataDir, Stream? audioOut, StartChoice start)
    {
        // raylib crashes the process when it finds no display, so ask before it tries.
        if (!DisplayCheck.DisplayAvailable(out string why))
        {
            string line = DisplayCheck.NoDisplayLine + " (" + why + ")";
            Console.Error.WriteLine(line);
            log.ToConsole = false;
            log.Write(line);
            return NoDisplay;
        }

        var host = new RaylibHost(log, dataDir);
        var game = new Game(new GameSetup
        {
            Log = log,
            Settings = settings,
            Seed = seed,
            SoundDevice = host.SoundDevice,
            TouchSource = host.TouchSource,
            AudioOut = audioOut,
            AudioOutName = options.AudioOut ?? "the audio file",
        });
        try
        {
            string scene = Prepare(game, options, start);
            InputScript? script = start.Script;
            game.Services.Set<Velmora.Platform.IClipboard>(new Velmora.Platform.DelegateClipboard(host.SetClipboardText));
            RunLimits limits = RunLimits.From(options);
            host.Open(vsync: !limits.Bench);
            game.Scenes.LoadNow(scene);
            host.EscapePressed = () => VelmoraApp.Escape(game);
            if (options.Autoplay || script != null)
            {
                var touch = new ScriptedTouch();
                host.TouchSource.Override = touch;
                WireScriptedInput(options, game, touch, script, f => host.BeforeFrame += f);
            }
            host.BeforeFrame += _ =>
            {
                if (_stopRequested)
                {
                    host.RequestClose();
                }
            };
            host.Run(game, limits);
            return host.FailedScreenshots > 0 ? ScreenshotFailed : 0;
        }
        catch (Exception e)
        {
            log.Write("fatal: " + e);
            return 1;
        }
        finally
        {
            // The window goes first (it may still log), then the game flushes settings and closes the log.
            host.Dispose();
            game.Dispose();
        }
    }

    private static int RunHeadless(GameOptions options, Log log, SettingsStore settings, ulong seed, Stream? audioOut, StartChoice start)
    {
        using var host = new HeadlessHost(log, settings, seed, options.Fps, audioOut, options.AudioOut ?? "the audio file");
        Game game = host.Game;
        string scene = Prepare(game, options, start);
        InputScript? script = start.Script;

        if (options.Screenshots.Count > 0)
        {
            log.Write("--screenshot needs a window; ignored in a headless run");
        }

        if (options.Seconds == null)
        {
            log.Write("headless run of " + DefaultHeadlessSeconds.ToString(CultureInfo.InvariantCulture) + " s of game time (no --seconds given)");
        }

        try
        {
            // With an audio file, the music is rendered before the first frame, so the file starts the same way
            // every time; without one nothing hears it, and the run need not wait.
            if (options.AudioOut != null)
            {
                Velmora.Scenes.MusicTrack.Of(game).WaitUntilReady();
            }

            game.Scenes.LoadNow(scene);
            Action<Game>? beforeFrame = null;
            WireScriptedInput(options, game, host.Touch, script, f => beforeFrame += f);
            RunFrames(host, options, log, beforeFrame);
            return 0;
        }
        catch (Exception e)
        {
            log.Write("fatal: " + e);
            return 1;
        }
    }

    private static void RunFrames(HeadlessHost host, GameOptions options, Log log, Action<Game>? beforeFrame)
    {
        Game game = host.Game;
        double seconds = options.Seconds ?? DefaultHeadlessSeconds;
        long frames = Math.Max(0, (long)Math.Ceiling(seconds / host.FrameTime - 1e-4));
        FrameStats? stats = options.Bench ? new FrameStats(capacity: (int)Math.Min(frames + 1, 1 << 22)) : null;
        AllocationWindows? windows = options.Bench ? new AllocationWindows((int)Math.Round(10.0 / host.FrameTime)) : null;
        int mostObjects = 0;
        long mostHeap = 0;
        long i = 0;
        long loopStart = Stopwatch.GetTimestamp();
        for (; i < frames && !game.QuitRequested && !_stopRequested; i++)
        {
            beforeFrame?.Invoke(game);
            if (i % 60 == 0)
            {
                // A long run must hold a bounded scene and heap; sampled once a second of frames.
                mostObjects = Math.Max(mostObjects, game.Scene.Objects.Count);
                mostHeap = Math.Max(mostHeap, GC.GetTotalMemory(false));
            }

            if (stats == null)
            {
                host.Step();
                continue;
            }

            long alloc = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
            stats.Add(ms, allocated);
            windows!.Add(allocated, game.Scenes.LoadCount);
        }

        // The last frames count too: a run shorter than a second of frames is never sampled in the loop.
        mostObjects = Math.Max(mostObjects, game.Scene.Objects.Count);
        mostHeap = Math.Max(mostHeap, GC.GetTotalMemory(false));
        log.Write(string.Format(
            CultureInfo.InvariantCulture,
            "headless run: {0} frames, {1:0.#} s of game time; scene objects at most {2} (at the end {3}); managed heap at most {4:0.0} MB (at the end {5:0.0} MB)",
            i,
            game.Clock.Time,
            mostObjects,
            game.Scene.Objects.Count,
            mostHeap / 1048576.0,
            GC.GetTotalMemory(false) / 1048576.0));
        if (stats != null)
        {
            log.Write(stats.Summary("simulation per frame, headless at " + options.Fps.ToString(CultureInfo.InvariantCulture) + " fps"));
            log.Write(windows!.Summary("allocation in 10 s windows of play"));
            double wall = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
            log.Write(string.Format(
                CultureInfo.InvariantCulture,
                "bench (simulation speed): {0:0.#} s of game time in {1:0.00} s of frames, {2:0}x real time",
                game.Clock.Time,
                wall,
                game.Clock.Time / Math.Max(wall, 1e-9)));
        }
    }

    /// <summary>Installs the game with the chosen ads mode; gives the start scene (already checked to be known).</summary>
    private static string Prepare(Game game, GameOptions options, StartChoice start)
    {
        VelmoraApp.Install(game, start.Ads);
        return options.Scene ?? VelmoraApp.DefaultScene;
    }

    private static bool TryAdsMode(GameOptions options, out AdsMode ads)
    {
        if (AdsModes.TryParse(options.AdsMode, out ads))
        {
            return true;
        }

        Console.Error.WriteLine("--ads needs one of " + string.Join(", ", AdsModes.Names) + ", not \"" + options.AdsMode + "\"");
        Console.Error.WriteLine(GameOptions.Usage);
        return false;
    }

    private static bool CheckScene(Game game, string scene)
    {
        if (game.Scenes.IsRegistered(scene))
        {
            return true;
        }

        Console.Error.WriteLine("unknown scene \"" + scene + "\"; the scenes are: " + string.Join(", ", game.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal)));
        return false;
    }

    /// <summary>Reads --input FILE into a per-frame step; a missing or bad file is reported and fails the start.</summary>
    private static InputScript? ReadInputScript(GameOptions options, out bool ok)
    {
        ok = true;
        if (options.InputFile == null)
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(options.InputFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("--input " + options.InputFile + " cannot be read: " + e.Message);
            ok = false;
            return null;
        }

        InputScript? script = InputScript.Parse(text, out string? error);
        if (script == null)
        {
            Console.Error.WriteLine("--input " + options.InputFile + ": " + error);
            ok = false;
            return null;
        }

        return script;
    }

    /// <summary>Hands the scripted touch to the autoplay bot and the input script; both run before each frame's input.</summary>
    private static void WireScriptedInput(GameOptions options, Game game, ScriptedTouch touch, InputScript? script, Action<Action<Game>> addBeforeFrame)
    {
        if (script != null)
        {
            addBeforeFrame(g => script.Update(g, touch));
        }

        if (options.Autoplay)
        {
            AutoPlay.AutoPlayer.Attach(game, touch);
            game.Log.Write("autoplay on");
        }
    }
}
