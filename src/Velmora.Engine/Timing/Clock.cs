namespace Velmora.Engine.Timing;

/// <summary>The game clock: frame time, the fixed physics step, time scale and elapsed game time.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>The fixed physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scale of game time against real time; 0 stands game time still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>This frame's real (unscaled, clamped) duration.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The elapsed time of this frame in game time; inside a fixed step, the step's duration.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : Covered ? 0f : UnscaledDeltaTime * _timeScale;

    /// <summary>Elapsed game (scaled) time since the start, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Elapsed real time since the start, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the start.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True in a frame run while another app covers the game: real time passes, game time does not.</summary>
    public bool Covered { get; private set; }

    /// <summary>True while the fixed steps of a frame run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The game time at which a wait of this many seconds from now is due.</summary>
    /// <remarks>
    /// Frame times are floats (0.02f is a little under 0.02), so a due time is pulled in by a tiny slack,
    /// far below any frame time, for a 0.1 s wait at 50 fps to end after exactly five frames.
    /// </remarks>
    internal double DueAfter(double seconds) => Time + seconds - (1e-6 + seconds * 1e-6);

    /// <summary>Puts the clock where another one stood, so the frames that follow add up the same way.</summary>
    internal void MoveTo(double time, double unscaledTime, long frameCount, float timeScale)
    {
        Time = time;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
        TimeScale = timeScale;
    }

    internal void BeginFrame(float unscaledDelta, bool covered = false)
    {
        Covered = covered;
        UnscaledDeltaTime = unscaledDelta;
        Time += covered ? 0.0 : unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
