using System.Globalization;
using System.Runtime.InteropServices;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Platform.Ads;
using Velmora.Replay;

namespace Velmora.Desktop;

/// <summary>The command line: checks it, then starts the game in a raylib window, or headless with --headless.</summary>
internal static class Program
{
    private const string LogFileName = "velmora.log";

    /// <summary>The longest --input script read: hours of scripted taps fit many times over.</summary>
    private const long MaxInputScriptBytes = 16 * 1024 * 1024;

    /// <summary>The line a window run without a display prints and logs.</summary>
    private const string NoDisplayLine =
        "no display could be opened; run it in a desktop session, under xvfb-run, or with --headless";

    /// <summary>The line a window run prints and logs when the graphics driver has no OpenGL 3.3.</summary>
    private const string NoOpenGlLine =
        "the graphics driver offers no OpenGL 3.3, which the game draws with; update the driver or run it with --headless";

    /// <summary>Set by SIGINT/SIGTERM; the hosts end at the next frame and shut down as on a normal quit.</summary>
    private static readonly CancellationTokenSource Stop = new();

    private static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitStatus.BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitStatus.Done;
        }

        // Checked before any folder is made, so a mistyped scene, ads mode or script leaves nothing behind.
        if (!SceneKnown(options) || !TryAdsMode(options, out AdsMode ads))
        {
            return ExitStatus.BadCommandLine;
        }

        if (options.ReplayFile != null)
        {
            return PlayReplay(options);
        }

        InputScript? script = ReadInputScript(options, out bool scriptOk);
        if (!scriptOk)
        {
            return ExitStatus.BadCommandLine;
        }

        if (options.IconFolder != null)
        {
            return WriteIcons(options.IconFolder);
        }

        if (options.ListButtons)
        {
            ListButtons(options);
            return ExitStatus.Done;
        }

        var log = new Log();
        if (!TryDataFolder(options, log, out string dataDir, out DataFolderLock? folderLock, out bool inUse, out string? folderProblem))
        {
            Console.Error.WriteLine(folderProblem);
            log.Dispose();
            return inUse ? ExitStatus.AlreadyRunning : ExitStatus.BadCommandLine;
        }

        // Held to the process's end: the system drops it then, however the process ends.
        using DataFolderLock held = folderLock!;

        if (!OpenAudioOut(options, out Stream? audioOut))
        {
            log.Dispose();
            return ExitStatus.BadCommandLine;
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
            return ExitStatus.Error;
        }
    }

    /// <summary>The folder for settings and log, made and checked; false gives one line naming it and the reason.</summary>
    private static bool TryDataFolder(CommandLine options, Log log, out string dir, out DataFolderLock? held, out bool inUse, out string? problem)
    {
        string wanted = options.DataDir ?? SettingsStore.DefaultDataFolder(log);
        if (SettingsStore.TryPrepareFolder(wanted, out dir, out held, out inUse, out string? reason))
        {
            problem = null;
            return true;
        }

        if (inUse)
        {
            problem = "the game is already running with the data folder " + dir;
            return false;
        }

        string named = string.IsNullOrWhiteSpace(dir) ? "\"" + dir + "\"" : dir;
        problem = options.DataDir != null
            ? "--data-dir " + named + " cannot hold the settings and the log: " + reason
            : "the data folder " + named + " cannot hold the settings and the log: " + reason + "; give another with --data-dir DIR";
        return false;
    }

    /// <summary>Whether --scene names a scene of the game; an unknown one is reported with the known names.</summary>
    private static bool SceneKnown(CommandLine options)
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
    private static void ListButtons(CommandLine options)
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
        Stop.Cancel();
    }

    /// <summary>Creates the --audio-out file; one that cannot be created is reported and fails the start.</summary>
    private static bool OpenAudioOut(CommandLine options, out Stream? audioOut)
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

    private static int RunWindow(CommandLine options, Log log, SettingsStore settings, ulong seed, string dataDir, Stream? audioOut, StartChoice start)
    {
        // raylib crashes the process when it finds no display or no OpenGL 3.3, so ask before it tries, or end it
        // with one line when the window layer says so.
        if (!DisplayCheck.DisplayAvailable(out string why, out IDisposable? displayProbe))
        {
            return Refuse(log, NoDisplayLine + " (" + why + ")", ExitStatus.NoDisplay);
        }

        // Closed once the window has its own connection (see DisplayCheck), or when the start goes no further.
        using IDisposable? probe = displayProbe;

        if (!StartCheck.RaylibLoads(out string missing))
        {
            return Refuse(log, missing + "; unpack the whole archive again", ExitStatus.RaylibMissing);
        }

        RaylibLog.ContextFailed = driver => Environment.Exit(Refuse(log, NoOpenGlLine + " (" + driver + ")", ExitStatus.NoOpenGl));

        var host = new RaylibHost(log, dataDir);
        var game = new Game(new GameSetup
        {
            Log = log,
            Settings = settings,
            Seed = seed,
            SoundDevice = host.SoundDevice,
            TouchSource = host.TouchSource,
            KeySource = host.KeySource,
            AudioOut = audioOut,
            AudioOutName = options.AudioOut ?? "the audio file",
        });
        Task? built = null;
        try
        {
            InputScript? script = start.Script;
            game.Services.Set<Velmora.Platform.IClipboard>(new Velmora.Platform.DelegateClipboard(host.SetClipboardText));
            HostSettings run = options.ForHost(headless: false);
            // The music renders on every processor it can get, so not while the first frame is being drawn.
            var firstShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            host.FirstFrameShown = () => firstShown.TrySetResult();
            game.Services.Set(Velmora.Scenes.MusicTrack.OfTuneAfter(firstShown.Task));
            // The game and its first scene are built, and the icon drawn, while raylib opens the window: opening it
            // takes most of the start and only ever uses this thread. Nothing else touches the game meanwhile. The
            // building's garbage goes back there too, before the first frames (the music's rendering) add theirs.
            built = Task.Run(() =>
            {
                game.Scenes.LoadNow(Prepare(game, options, start));
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            });
            Task<byte[]> icon = Task.Run(() => Velmora.Theme.AppIcon.Pixels(Velmora.Theme.AppIcon.WindowSize));
            host.Open(vsync: !run.Bench);
            probe?.Dispose();
            IconImage.SetWindowIcon(icon.GetAwaiter().GetResult(), Velmora.Theme.AppIcon.WindowSize);
            built.GetAwaiter().GetResult();
            RunReplay? watch = null;
            ReplayWatch.Of(game)!.Play = replay =>
            {
                watch = replay;
                host.RequestClose();
            };
            if (options.Autoplay || script != null)
            {
                // The bot and the script are the only input: the mouse, keys and pad are left out.
                var touch = new ScriptedTouch();
                var keys = new ScriptedKeys();
                host.TouchSource.Override = touch;
                host.KeySource.Override = keys;
                WireScriptedInput(options, game, touch, keys, script, f => host.BeforeFrame += f);
            }

            host.Run(game, run, Stop.Token);
            int failed = host.FailedScreenshots;
            while (watch != null && !Stop.IsCancellationRequested && !game.QuitRequested)
            {
                log.Write("watching the best run (score " + watch.ScoreText + ")");
                // The replay's own lines would read as the game's: it keeps them to itself.
                using (var quiet = new Log { ToConsole = false })
                {
                    WatchInWindow(host, watch, quiet, live: game);
                }

                log.Write("back from the best run's replay");
                watch = null;
                // Back to the start screen, as the game's MENU button would.
                Velmora.Run.RunnerGameManager.GamePlayCounter = 0;
                game.Scenes.LoadNow(Velmora.Run.RunnerGameManager.GamePlaySceneName);
                host.Run(game, run with { Screenshots = [] }, Stop.Token);
            }

            return failed > 0 ? ExitStatus.ScreenshotFailed : ExitStatus.Done;
        }
        catch (Exception e)
        {
            log.Write("fatal: " + e);
            return ExitStatus.Error;
        }
        finally
        {
            // A window that failed to open must not leave the build running into the game's disposal.
            WaitQuietly(built);
            // The window goes first (it may still log), then the game flushes settings and closes the log.
            host.Dispose();
            game.Dispose();
        }
    }

    /// <summary>Waits for a task whose failure, if any, was already reported through the main path.</summary>
    private static void WaitQuietly(Task? task)
    {
        try
        {
            task?.Wait();
        }
        catch (AggregateException)
        {
            // Seen by the main path when it waited; nothing more to say here.
        }
    }

    /// <summary>Says once, on the console and in the log, why a window run cannot start; gives the exit status.</summary>
    private static int Refuse(Log log, string line, int status)
    {
        Console.Error.WriteLine(line);
        log.ToConsole = false;
        log.Write(line);
        return status;
    }

    /// <summary>Writes the icon's PNGs for a desktop entry; needs the raylib library, not a window.</summary>
    private static int WriteIcons(string folder)
    {
        if (!StartCheck.RaylibLoads(out string missing))
        {
            Console.Error.WriteLine(missing);
            return ExitStatus.RaylibMissing;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("--write-icons " + folder + ": " + e.Message);
            return ExitStatus.BadCommandLine;
        }

        var pngs = new List<(int Size, byte[] Png)>();
        try
        {
            foreach (int size in Velmora.Theme.AppIcon.Sizes)
            {
                string path = Path.Combine(folder, "velmora-" + size.ToString(CultureInfo.InvariantCulture) + ".png");
                if (!IconImage.WritePng(path, Velmora.Theme.AppIcon.Pixels(size), size))
                {
                    Console.Error.WriteLine("--write-icons: " + path + " could not be written");
                    return ExitStatus.Error;
                }

                pngs.Add((size, File.ReadAllBytes(path)));
                Console.WriteLine(path);
            }

            // The same pictures for the Windows executable.
            string ico = Path.Combine(folder, "velmora.ico");
            IconImage.WriteIco(ico, pngs);
            Console.WriteLine(ico);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("--write-icons " + folder + ": " + e.Message);
            return ExitStatus.Error;
        }

        return ExitStatus.Done;
    }

    private static int RunHeadless(CommandLine options, Log log, SettingsStore settings, ulong seed, Stream? audioOut, StartChoice start)
    {
        // Nothing reads the played clips' names here, and an hour of them would only pile up.
        using var host = new HeadlessHost(log, settings, seed, options.Fps, audioOut, options.AudioOut ?? "the audio file", new NullSoundDevice { RecordsPlayed = false });
        Game game = host.Game;
        string scene = Prepare(game, options, start);
        InputScript? script = start.Script;

        if (options.Screenshots.Count > 0)
        {
            log.Write("--screenshot needs a window; ignored in a headless run");
        }

        if (options.FrameDumps.Count > 0)
        {
            log.Write("--dump-frame needs a window; ignored in a headless run");
        }

        if (options.Seconds == null)
        {
            log.Write("headless run of " + CommandLine.DefaultHeadlessSeconds.ToString(CultureInfo.InvariantCulture) + " s of game time (no --seconds given)");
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
            WireScriptedInput(options, game, host.Touch, host.Keys, script, f => host.BeforeFrame += f);
            host.Run(options.ForHost(headless: true), Stop.Token);
            return ExitStatus.Done;
        }
        catch (Exception e)
        {
            log.Write("fatal: " + e);
            return ExitStatus.Error;
        }
    }

    /// <summary>
    /// --replay FILE: plays the run in a window until a click or a key, or headless as fast as it goes, and prints
    /// one line comparing it with its record. Nothing is read or written in a data folder.
    /// </summary>
    private static int PlayReplay(CommandLine options)
    {
        RunReplay? replay = ReplayFiles.Load(options.ReplayFile!, null, out string? problem);
        if (replay == null)
        {
            Console.Error.WriteLine(problem);
            return ExitStatus.BadCommandLine;
        }

        using var log = new Log { ToConsole = false };
        if (options.Headless)
        {
            using ReplayGame headless = ReplayGame.Start(replay, log);
            headless.RunToEnd();
            Console.WriteLine(headless.Summary());
            return headless.Matches ? ExitStatus.Done : ExitStatus.ReplayDiffers;
        }

        if (!DisplayCheck.DisplayAvailable(out string why, out IDisposable? displayProbe))
        {
            return Refuse(log, NoDisplayLine + " (" + why + ")", ExitStatus.NoDisplay);
        }

        using IDisposable? probe = displayProbe;
        if (!StartCheck.RaylibLoads(out string missing))
        {
            return Refuse(log, missing + "; unpack the whole archive again", ExitStatus.RaylibMissing);
        }

        var host = new RaylibHost(log, Directory.GetCurrentDirectory());
        try
        {
            host.Open(vsync: !options.Bench);
            probe?.Dispose();
            // The replay's clock goes on from where the run began; the flags' times count from the replay's start.
            HostSettings run = options.ForHost(headless: false);
            double from = replay.Start.UnscaledTime;
            run = run with { Seconds = run.Seconds + from, Screenshots = run.Screenshots.Select(s => s with { At = s.At + from }).ToArray() };
            ReplayGame shown = WatchInWindow(host, replay, log, run, host.SoundDevice);
            Console.WriteLine(shown.Summary());
            int status = host.FailedScreenshots > 0 ? ExitStatus.ScreenshotFailed : shown.Matches || !shown.Finished ? ExitStatus.Done : ExitStatus.ReplayDiffers;
            shown.Dispose();
            return status;
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Plays a replay in the open window at its own pace until a click, a key, a pad button or its window's close;
    /// over a live game it plays on the window's sound device while the live game's voices wait, else it is silent
    /// unless given a sound device.
    /// </summary>
    private static ReplayGame WatchInWindow(RaylibHost host, RunReplay replay, Log log, HostSettings? settings = null, Velmora.Engine.Sound.ISoundDevice? sound = null, Game? live = null)
    {
        // The live game's counter is shared by every game in the process.
        int counter = Velmora.Run.RunnerGameManager.GamePlayCounter;
        ReplayGame shown = live != null
            ? ReplayGame.StartOver(live, replay, log, host.SoundDevice, Velmora.Scenes.ReplayLayout.ReplayBadge)
            : ReplayGame.Start(replay, log, sound, badge: Velmora.Scenes.ReplayLayout.ReplayBadge);
        Action<Game>? before = host.BeforeFrame;
        // The window's keys and pad are read here, not by the replayed game: they end the watching and move no focus there.
        var watchKeys = new Velmora.Engine.Input.KeyPadState();
        host.BeforeFrame = _ =>
        {
            host.KeySource.Poll(watchKeys);
            if (host.TouchSource.Poll().PressedSinceLast || host.AnyKeyPressed || watchKeys.AnyPadPressed)
            {
                host.RequestClose();
            }
        };
        try
        {
            host.Run(shown.Game, settings ?? new HostSettings(), Stop.Token);
        }
        finally
        {
            host.BeforeFrame = before;
            Velmora.Run.RunnerGameManager.GamePlayCounter = counter;
        }

        if (settings == null)
        {
            shown.Dispose();
        }

        return shown;
    }

    /// <summary>Installs the game with the chosen ads mode; gives the start scene (already checked to be known).</summary>
    private static string Prepare(Game game, CommandLine options, StartChoice start)
    {
        VelmoraApp.Install(game, start.Ads);
        string? folder = game.Settings.FilePath == null ? null : Path.GetDirectoryName(game.Settings.FilePath);
        RunRecorder.Install(game, new ReplayFiles(folder, game.Log));
        return options.Scene ?? VelmoraApp.DefaultScene;
    }

    private static bool TryAdsMode(CommandLine options, out AdsMode ads)
    {
        if (AdsModes.TryParse(options.AdsMode, out ads))
        {
            return true;
        }

        Console.Error.WriteLine("--ads needs one of " + string.Join(", ", AdsModes.Names) + ", not \"" + options.AdsMode + "\"");
        Console.Error.WriteLine(CommandLine.Usage);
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
    private static InputScript? ReadInputScript(CommandLine options, out bool ok)
    {
        ok = true;
        if (options.InputFile == null)
        {
            return null;
        }

        // Only a regular file of a bounded size: a device or FIFO would never end the read or never start it.
        RegularFile.Status read = RegularFile.TryRead(options.InputFile, MaxInputScriptBytes, out byte[] bytes, out string? problem);
        if (read != RegularFile.Status.Good)
        {
            Console.Error.WriteLine("--input " + options.InputFile + " cannot be read: " + (problem ?? "there is no such file"));
            ok = false;
            return null;
        }

        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true))
        {
            text = reader.ReadToEnd();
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

    /// <summary>Hands the scripted touch and keys to the autoplay bot and the input script; both run before each frame's input.</summary>
    private static void WireScriptedInput(CommandLine options, Game game, ScriptedTouch touch, ScriptedKeys keys, InputScript? script, Action<Action<Game>> addBeforeFrame)
    {
        if (script != null)
        {
            addBeforeFrame(g => script.Update(g, touch, keys));
        }

        if (options.Autoplay)
        {
            AutoPlay.AutoPlayer.Attach(game, touch);
            game.Log.Write("autoplay on");
        }
    }
}
