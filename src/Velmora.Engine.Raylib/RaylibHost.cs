using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Runs the game in a resizable raylib window: feeds it frame times, window events (focus, minimise, restore) and input, draws each frame into a
/// 9:16 render texture and shows it letterboxed (a window of exactly the frame's size is drawn into directly). The keys and
/// gamepad go to the game through <see cref="KeySource"/>; F11 toggles fullscreen, F12 saves a screenshot.
/// </summary>
/// <remarks>
/// Build it, make the game with its <see cref="SoundDevice"/>, <see cref="TouchSource"/> and <see cref="KeySource"/>, then <see cref="Run"/>
/// (which opens the window if <see cref="Open"/> was not called). Everything runs on the calling thread.
/// </remarks>
public sealed class RaylibHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Velmora";

    /// <summary>The smallest render texture width; below it text and shapes break up.</summary>
    private const int MinTargetWidth = 270;

    private readonly Log _log;
    private readonly string _screenshotFolder;
    private readonly Task<FontAtlas?> _font;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _direct;
    private Vector2 _drawnSize;
    private bool _keyShotPending;
    private bool _open;
    private bool _closeRequested;
    private WindowEvents? _window;
    private Game? _windowGame;
    private int _screenshotCount;

    /// <summary>Prepares a host; no window opens yet. F12 screenshots go into the given folder.</summary>
    public RaylibHost(Log log, string screenshotFolder)
    {
        _log = log;
        _screenshotFolder = screenshotFolder;
        SoundDevice = new RaylibSoundDevice(log);
        TouchSource = new RaylibTouchSource();
        KeySource = new RaylibKeySource();
        // Rasterising the font is the slowest part of the start; it runs while the game is made and the window opens.
        _font = FontAtlas.StartBuilding();
    }

    public RaylibSoundDevice SoundDevice { get; }

    public RaylibTouchSource TouchSource { get; }

    public RaylibKeySource KeySource { get; }

    /// <summary>The renderer, made when the window opens.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Called once the first frame is on the screen, before the second is made.</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Called before every frame (input scripts and the autoplay bot drive the touch override here).</summary>
    public Action<Game>? BeforeFrame { get; set; }

    /// <summary>Timed screenshots and frame dumps of the last run that could not be written or were not reached.</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>Frames after the first scene load before its garbage is handed back (the music renders meanwhile).</summary>
    private const int FramesBeforeReturningGarbage = 120;

    private int _loadsSeen = -1;
    private int _reusesSeen;
    private int _framesSinceLoad = -1;

    /// <summary>The figures of the last benchmarked run, or null.</summary>
    public FrameStats? Stats { get; private set; }

    /// <summary>Pixel size of the render texture the frame is drawn into.</summary>
    public Vector2 TargetSize => _drawnSize;

    /// <summary>Opens the window; the sound device follows once the first frame is shown (see <see cref="Run"/>).</summary>
    public void Open(int width = DefaultWidth, int height = DefaultHeight, bool vsync = true)
    {
        if (_open)
        {
            return;
        }

        RaylibLog.RouteTo(_log);
        // The loop keeps running while minimised (raylib would block in WindowShouldClose), so the game sees it leave.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        _open = true;
        Raylib_cs.Raylib.SetWindowMinSize(MinTargetWidth, MinTargetWidth * 16 / 9);
        // Esc belongs to the game (pause), not to raylib's quit.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new RaylibRenderer(_log, _font.GetAwaiter().GetResult());
    }

    /// <summary>
    /// After a scene load one compacting collection hands the garbage of building it back to the system: play itself
    /// allocates next to nothing, so without it the heap stays at its start-up size for the whole run (about 16 MB
    /// more resident memory). Later loads collect in the frame that already paid for the load; the first waits a
    /// couple of seconds of its scene (the splash) for the work the start set off, such as the music, to settle. A
    /// load that brought back a kept scene is not followed by one.
    /// </summary>
    private void ReturnGarbageAfterLoad(Game game)
    {
        int loads = game.Scenes.LoadCount;
        if (loads != _loadsSeen)
        {
            // A kept scene brought back built nothing: there is no garbage to hand back, and the retry's frame stays short.
            bool reused = game.Scenes.ReuseCount != _reusesSeen;
            _reusesSeen = game.Scenes.ReuseCount;
            if (!reused)
            {
                _framesSinceLoad = _loadsSeen < 0 ? 0 : FramesBeforeReturningGarbage;
            }

            _loadsSeen = loads;
        }

        if (_framesSinceLoad >= 0 && _framesSinceLoad++ >= FramesBeforeReturningGarbage)
        {
            _framesSinceLoad = -1;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.ReturnFreePages();
        }
    }

    /// <summary>
    /// What the first picture does not need waits until it is shown: the sound device (raylib's start of it takes
    /// milliseconds the first frame would otherwise wait for), the frame rate cap, and whatever waits on
    /// <see cref="FirstFrameShown"/>.
    /// </summary>
    private void AfterFirstFrame(HostSettings settings)
    {
        Raylib_cs.Raylib.SetTargetFPS(settings.Bench ? 0 : 60);
        SoundDevice.Open();
        FirstFrameShown?.Invoke();
    }

    /// <summary>Asks the loop to end after the current frame (from the game thread, or a signal via the game's quit).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window closes, the game quits, the settings' time is up or <paramref name="stop"/> is set
    /// (checked after <see cref="BeforeFrame"/>; that frame still runs).
    /// </summary>
    public void Run(Game game, HostSettings settings, CancellationToken stop = default)
    {
        if (!_open)
        {
            Open(vsync: !settings.Bench);
        }

        // A host may run one game after another in its window (a replay, then the game again).
        _closeRequested = false;
        if (_windowGame != game)
        {
            _window = null;
            _windowGame = game;
        }


        // The first frame goes out as soon as it is drawn; the frame rate cap starts with the second.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Renderer!.Batching = !settings.Unbatched;
        var recorder = new FrameRecorder(_log, settings.Bench);
        Stats = recorder.Stats;
        if (settings.Bench)
        {
            _log.Write("bench: frame rate uncapped");
        }

        // Taken in time order, whatever order they were given in; two at one time come in the same frame.
        TimedScreenshot[] shots = settings.Screenshots.OrderBy(t => t.At).ToArray();
        int nextShot = 0;
        TimedScreenshot[] dumps = settings.FrameDumps.OrderBy(t => t.At).ToArray();
        int nextDump = 0;
        FailedScreenshots = 0;
        float? fixedFrameTime = settings.FixedFrameTime;
        recorder.BeginFrame();
        long drawCalls = 0;
        long meshDraws = 0;
        bool firstShown = false;
        while (!_closeRequested && !game.QuitRequested && !Raylib_cs.Raylib.WindowShouldClose())
        {
            KeySource.ReadQueue();
            HandleKeys();
            float dt = fixedFrameTime ?? Raylib_cs.Raylib.GetFrameTime();
            if (UpdateFocus(game))
            {
                // A frame that ends a minimised wait would otherwise carry the whole wait.
                dt = MathF.Min(dt, 1f / 60f);
            }

            TouchSource.Letterbox = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            BeforeFrame?.Invoke(game);
            if (stop.IsCancellationRequested)
            {
                RequestClose();
            }

            game.Frame(dt);
            double now = game.Clock.UnscaledTime;
            // A dump has to watch the frame being drawn, so it is set up before the draw that a screenshot then saves.
            bool dumping = nextDump < dumps.Length && now >= dumps[nextDump].At - 1e-9;
            if (dumping)
            {
                Renderer!.Capture = new Rendering.FrameDump { Time = now };
            }

            DrawFrame(game);
            if (dumping)
            {
                Rendering.FrameDump dump = Renderer!.Capture!;
                Renderer.Capture = null;
                for (; nextDump < dumps.Length && now >= dumps[nextDump].At - 1e-9; nextDump++)
                {
                    if (!WriteDump(dump, FullPath(dumps[nextDump].File)))
                    {
                        FailedScreenshots++;
                    }
                }
            }

            if (_keyShotPending)
            {
                _keyShotPending = false;
                SaveScreenshot(NextScreenshotPath());
            }

            while (nextShot < shots.Length && now >= shots[nextShot].At - 1e-9)
            {
                if (!SaveScreenshot(FullPath(shots[nextShot].File)))
                {
                    FailedScreenshots++;
                }

                nextShot++;
            }

            Present();
            if (!firstShown)
            {
                firstShown = true;
                if (recorder.Bench)
                {
                    // The benchmark times the start from outside: it waits for this line.
                    _log.Write("bench: first frame shown");
                }

                AfterFirstFrame(settings);
            }

            ReturnGarbageAfterLoad(game);
            if (_window!.Away)
            {
                // Nothing runs or shows while minimised; the loop only watches for the restore.
                Raylib_cs.Raylib.WaitTime(0.05);
            }
            if (recorder.Bench)
            {
                // A window frame runs from the end of the last one, waits for the display included.
                if (recorder.EndFrame(game))
                {
                    drawCalls += Renderer!.LastDrawCalls;
                    meshDraws += Renderer.LastMeshDraws;
                }
            }

            if (settings.Seconds is double seconds && now >= seconds - 1e-9)
            {
                break;
            }
        }

        for (; nextDump < dumps.Length; nextDump++)
        {
            FailedScreenshots++;
            _log.Write("frame dump " + dumps[nextDump].File + " not written: the run ended before "
                + dumps[nextDump].At.ToString(CultureInfo.InvariantCulture) + " s");
        }

        for (; nextShot < shots.Length; nextShot++)
        {
            FailedScreenshots++;
            _log.Write("screenshot " + shots[nextShot].File + " not taken: the run ended before "
                + shots[nextShot].At.ToString(CultureInfo.InvariantCulture) + " s");
        }

        if (recorder.Bench)
        {
            recorder.WriteFrameSummary("window frame, " + TargetDescription());
            double frames = Math.Max(1, recorder.SteadyFrames);
            _log.Write(string.Format(
                CultureInfo.InvariantCulture,
                "bench (draws): {0:0.0} draw calls and {1:0.0} meshes per frame in the 3D pass ({2})",
                drawCalls / frames,
                meshDraws / frames,
                Renderer!.Batching ? "batched" : "unbatched"));
        }
    }

    /// <summary>Saves the frame just drawn, before it is presented, as a PNG at the drawn resolution and logs where.</summary>
    private bool SaveScreenshot(string path)
    {
        if (_drawnSize == Vector2.Zero)
        {
            _log.Write("screenshot not saved to " + path + ": nothing has been drawn yet");
            return false;
        }

        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("screenshot not saved to " + path + ": " + e.Message);
            return false;
        }

        Raylib_cs.Image img;
        if (_direct)
        {
            // The back buffer, read before the swap; raylib returns it top row first.
            img = Raylib_cs.Raylib.LoadImageFromScreen();
        }
        else
        {
            img = Raylib_cs.Raylib.LoadImageFromTexture(_target.Texture);
            Raylib_cs.Raylib.ImageFlipVertical(ref img);
        }

        // Opaque RGB: the window shows no transparency, so the file should not either.
        Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib_cs.Raylib.ExportImage(img, path);
        Raylib_cs.Raylib.UnloadImage(img);
        _log.Write(ok ? "screenshot saved to " + path : "screenshot could not be written to " + path);
        return ok;
    }

    private bool WriteDump(Rendering.FrameDump dump, string path)
    {
        try
        {
            dump.Write(path);
            _log.Write("frame dump saved to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Write("frame dump could not be written to " + path + ": " + e.Message);
            return false;
        }
    }

    private static string FullPath(string file)
    {
        try
        {
            return Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // SaveScreenshot reports the bad path.
            return file;
        }
    }

    /// <summary>Puts text on the desktop's clipboard; false while no window is open.</summary>
    public bool SetClipboardText(string text)
    {
        if (!_open)
        {
            return false;
        }

        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    /// <summary>Whether any key but F11 and F12 was pressed before this frame (a replay ends on one).</summary>
    public bool AnyKeyPressed => KeySource.OtherPresses > 0;

    /// <summary>The window's own keys; everything else reaches the game through <see cref="KeySource"/>.</summary>
    private void HandleKeys()
    {
        // Counted from raylib's press queue: a tap quicker than a frame would slip past IsKeyPressed.
        if (KeySource.FullscreenPresses % 2 == 1)
        {
            // Borderless at the desktop's resolution: no video mode change, and the letterbox adapts.
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        if (KeySource.ScreenshotPresses > 0)
        {
            // Taken once this frame is drawn: the window's own buffer holds nothing readable between frames.
            _keyShotPending = true;
        }
    }

    /// <summary>Passes focus, minimise and restore to the game; true when it came back in this frame.</summary>
    private bool UpdateFocus(Game game)
    {
        _window ??= new WindowEvents(game);
        bool wasStill = _window.Still;
        bool back = _window.Update(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized(), Raylib_cs.Raylib.IsWindowHidden());
        if (_window.Still != wasStill)
        {
            // Away or unfocused nothing plays; coming back restores the game's own pause state.
            SoundDevice.SetPaused(_window.Still || game.Sound.DevicePaused);
        }

        return back;
    }

    private void DrawFrame(Game game)
    {
        Letterbox box = TouchSource.Letterbox;
        int w = Math.Max(MinTargetWidth, (int)MathF.Round(Canvas.Width * box.Scale));
        int h = (int)MathF.Round(w * Canvas.Height / Canvas.Width);
        RaylibRenderer renderer = Renderer!;
        renderer.SetTargetSize(w, h);
        // A window the exact size of the 9:16 frame is drawn into directly: no texture to clear, copy and wait for.
        _direct = w == Raylib_cs.Raylib.GetScreenWidth() && h == Raylib_cs.Raylib.GetScreenHeight() && box.Offset == Vector2.Zero;
        _drawnSize = new Vector2(w, h);
        if (_direct)
        {
            Raylib_cs.Raylib.BeginDrawing();
        }
        else
        {
            EnsureTarget(w, h);
            Raylib_cs.Raylib.BeginTextureMode(_target);
        }

        // Alpha adds up towards opaque, so the texture stays solid where translucent things are drawn.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (game.Scenes.Current is { } scene)
        {
            renderer.Render(scene);
        }
        else
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        Raylib_cs.Raylib.EndBlendMode();
        if (!_direct)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }
    }

    private void Present()
    {
        if (_direct)
        {
            Raylib_cs.Raylib.EndDrawing();
            return;
        }

        Letterbox box = TouchSource.Letterbox;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        var src = new Rectangle(0f, 0f, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(box.Offset.X, box.Offset.Y, Canvas.Width * box.Scale, Canvas.Height * box.Scale);
        Raylib_cs.Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private string NextScreenshotPath()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path;
        do
        {
            _screenshotCount++;
            path = Path.Combine(_screenshotFolder, "velmora-" + stamp + "-" + _screenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        while (File.Exists(path));
        return path;
    }

    private string TargetDescription()
    {
        Vector2 t = TargetSize;
        return "window " + Raylib_cs.Raylib.GetScreenWidth().ToString(CultureInfo.InvariantCulture) + "x"
            + Raylib_cs.Raylib.GetScreenHeight().ToString(CultureInfo.InvariantCulture) + ", target "
            + t.X.ToString(CultureInfo.InvariantCulture) + "x" + t.Y.ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!_open)
        {
            // Never opened: the font atlas built for the window is not needed.
            _font.ContinueWith(t => t.Result?.Discard(), TaskScheduler.Default);
            SoundDevice.Dispose();
            return;
        }

        _open = false;
        Renderer?.Dispose();
        Renderer = null;
        if (_hasTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        SoundDevice.Dispose();
        TouchSource.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
