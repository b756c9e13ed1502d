using System.Globalization;
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Hosting;

/// <summary>Runs the game without a window or sound device at a fixed frame time; tests step it frame by frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frames between samples of the scene's size and the heap: once a second at 60 fps.</summary>
    private const int SampleEvery = 60;

    /// <summary>Length of an allocation window of a benchmarked run, in game time.</summary>
    private const double AllocationWindowSeconds = 10;

    /// <summary>
    /// A host at <paramref name="fps"/>; with <paramref name="audioOut"/> the game's mix is written there as a WAV
    /// file. The game plays on <paramref name="sound"/> when given (tests listen there), else on <see cref="SoundDevice"/>.
    /// </summary>
    public HeadlessHost(Log log, SettingsStore settings, ulong seed = 1, float fps = 60f, Stream? audioOut = null, string audioOutName = "the audio file", ISoundDevice? sound = null)
    {
        Touch = new ScriptedTouch();
        Keys = new ScriptedKeys();
        SoundDevice = new NullSoundDevice();
        FrameRate = fps;
        FrameTime = 1f / fps;
        Game = new Game(new GameSetup
        {
            Log = log,
            Settings = settings,
            Seed = seed,
            SoundDevice = sound ?? SoundDevice,
            TouchSource = Touch,
            KeySource = Keys,
            AudioOut = audioOut,
            AudioOutName = audioOutName,
        });
    }

    public Game Game { get; }

    public ScriptedTouch Touch { get; }

    /// <summary>The keyboard and gamepad the game reads: tests and scripts press them.</summary>
    public ScriptedKeys Keys { get; }

    public NullSoundDevice SoundDevice { get; }

    /// <summary>The frame rate the host was made with.</summary>
    public float FrameRate { get; }

    /// <summary>The fixed duration of every frame.</summary>
    public float FrameTime { get; }

    /// <summary>Called before every frame of <see cref="Run"/> (input scripts and the autoplay bot drive the touch here).</summary>
    public Action<Game>? BeforeFrame { get; set; }

    /// <summary>Runs one frame, or several.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least this much game time has passed (at time scale 1: real time).</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames as fast as they go until <see cref="HostSettings.Seconds"/> of game time have passed, the game
    /// quits or <paramref name="stop"/> is set, then logs what the run held and, when benchmarking, what it cost.
    /// </summary>
    public void Run(HostSettings settings, CancellationToken stop = default)
    {
        long frames = settings.Seconds is double seconds
            ? Math.Max(0, (long)Math.Ceiling(seconds / FrameTime - 1e-4))
            : long.MaxValue;
        var recorder = new FrameRecorder(
            Game.Log,
            settings.Bench,
            capacity: (int)Math.Min(frames, FrameStats.MaxExactFrames),
            allocationWindowFrames: (int)Math.Round(AllocationWindowSeconds / FrameTime));
        recorder.Start();
        long i = 0;
        for (; i < frames && !Game.QuitRequested && !stop.IsCancellationRequested; i++)
        {
            BeforeFrame?.Invoke(Game);
            if (i % SampleEvery == 0)
            {
                recorder.Sample(Game);
            }

            recorder.BeginFrame();
            Step();
            recorder.EndFrame(Game);
        }

        // The last frames count too: a run shorter than a second of frames is never sampled in the loop.
        recorder.Sample(Game);
        recorder.WriteRunSummary("headless run", Game, i);
        recorder.WriteFrameSummary("simulation per frame, headless at " + FrameRate.ToString(CultureInfo.InvariantCulture) + " fps");
        recorder.WriteAllocationSummary("allocation in 10 s windows of play");
        recorder.WriteSpeedSummary(Game);
    }

    /// <summary>Presses and releases a button across two frames, as a finger would.</summary>
    public void Click(Button button) => TapScreen(Game.ScreenPointOf(button));

    /// <summary>Taps a point of the game's canvas across two frames.</summary>
    public void TapAt(Vector2 canvasPoint) => TapScreen(Game.ScreenPointOf(canvasPoint));

    /// <summary>Taps a screen point across two frames.</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        Touch.Press(screenPoint);
        Step();
        Touch.Release();
        Step();
    }

    public void Dispose() => Game.Dispose();
}
