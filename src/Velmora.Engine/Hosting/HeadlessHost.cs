using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Hosting;

/// <summary>Runs the game without a window or sound device at a fixed frame time; tests step it frame by frame.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A host at <paramref name="fps"/>; with <paramref name="audioOut"/> the game's mix is written there as a WAV file.</summary>
    public HeadlessHost(Log log, SettingsStore settings, ulong seed = 1, float fps = 60f, Stream? audioOut = null, string audioOutName = "the audio file")
    {
        Touch = new ScriptedTouch();
        SoundDevice = new NullSoundDevice();
        FrameTime = 1f / fps;
        Game = new Game(new GameSetup
        {
            Log = log,
            Settings = settings,
            Seed = seed,
            SoundDevice = SoundDevice,
            TouchSource = Touch,
            AudioOut = audioOut,
            AudioOutName = audioOutName,
        });
    }

    public Game Game { get; }

    public ScriptedTouch Touch { get; }

    public NullSoundDevice SoundDevice { get; }

    /// <summary>The fixed duration of every frame.</summary>
    public float FrameTime { get; set; }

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

    /// <summary>Presses and releases a button across two frames, as a finger would.</summary>
    public void Click(Button button) => TapAt(button.CanvasCenter);

    /// <summary>Taps a canvas point across two frames.</summary>
    public void TapAt(Vector2 canvasPoint)
    {
        Touch.Press(canvasPoint);
        Step();
        Touch.Release();
        Step();
    }

    public void Dispose() => Game.Dispose();
}
