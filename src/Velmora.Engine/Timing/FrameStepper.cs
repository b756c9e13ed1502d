namespace Velmora.Engine.Timing;

/// <summary>The frame loop: frame time in, phase callbacks out, with fixed steps from an accumulator.</summary>
/// <remarks>
/// A frame's time is clamped to <see cref="MaxFrameTime"/>, which alone keeps a long stall from running away:
/// the fixed steps then cover the whole clamped frame, so the fixed-step work keeps the time the rest of the
/// game keeps. A positive <see cref="MaxStepsPerFrame"/> caps the steps further; the backlog beyond it is dropped.
/// </remarks>
public sealed class FrameStepper
{
    private const double Tolerance = 1e-7;

    /// <summary>The most steps a frame runs whatever the time scale, so a huge scale cannot stall the loop.</summary>
    private const int HardCap = 1000;
    private readonly Clock _clock;
    private double _accumulator;

    public FrameStepper(Clock clock)
    {
        _clock = clock;
    }

    public float MaxFrameTime { get; init; } = 1f / 3f;

    /// <summary>The most fixed steps in one frame; 0 (the default) lets them cover the whole clamped frame.</summary>
    public int MaxStepsPerFrame { get; init; }

    /// <summary>Scaled time carried towards the next fixed step.</summary>
    internal double Accumulator
    {
        get => _accumulator;
        set => _accumulator = value;
    }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastStepCount { get; private set; }

    public void Step(float frameTime, IFrameCallbacks callbacks)
    {
        float dt = Clamp(frameTime);
        _clock.BeginFrame(dt);
        callbacks.Enter();

        _accumulator += dt * _clock.TimeScale;
        double step = _clock.FixedDeltaTime;
        // By default enough for the whole clamped frame and the remainder carried into it.
        int cap = MaxStepsPerFrame > 0
            ? MaxStepsPerFrame
            : (int)Math.Min(HardCap, Math.Ceiling(MaxFrameTime * (double)_clock.TimeScale / step) + 1);
        int steps = 0;
        while (_accumulator + Tolerance >= step && steps < cap)
        {
            _accumulator -= step;
            _clock.InFixedStep = true;
            try
            {
                callbacks.FixedStep();
                callbacks.Contacts();
            }
            finally
            {
                _clock.InFixedStep = false;
            }

            steps++;
        }

        if (steps == cap && _accumulator >= step)
        {
            _accumulator = 0;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        LastStepCount = steps;
        callbacks.Input();
        callbacks.Frame();
        callbacks.Sequences();
        callbacks.Animate();
        callbacks.LateFrame();
        callbacks.EndOfFrame();
    }

    /// <summary>
    /// A frame while another app covers the game: real time passes, game time stands still, and only input runs
    /// (for the app in front); the fixed-step backlog is kept for when the game comes back.
    /// </summary>
    public void StepCovered(float frameTime, IFrameCallbacks callbacks)
    {
        _clock.BeginFrame(Clamp(frameTime), covered: true);
        LastStepCount = 0;
        callbacks.Input();
    }

    private float Clamp(float frameTime) => float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, MaxFrameTime) : 0f;
}
