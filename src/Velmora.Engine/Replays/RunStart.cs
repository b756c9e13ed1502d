using Velmora.Engine.Hosting;

namespace Velmora.Engine.Replays;

/// <summary>
/// The engine's side of where a run began: the clock, the fixed-step remainder, the random numbers and whether the
/// touch was down. A game put back here and given the same frames plays them the same way.
/// </summary>
public sealed record RunStart
{
    public double Time { get; init; }

    public double UnscaledTime { get; init; }

    public long FrameCount { get; init; }

    public float TimeScale { get; init; } = 1f;

    public double Accumulator { get; init; }

    public ulong RandomState { get; init; }

    public ulong RandomIncrement { get; init; } = 1;

    public bool TouchDown { get; init; }

    public static RunStart Of(Game game)
    {
        (ulong state, ulong increment) = game.Random.Position;
        return new RunStart
        {
            Time = game.Clock.Time,
            UnscaledTime = game.Clock.UnscaledTime,
            FrameCount = game.Clock.FrameCount,
            TimeScale = game.Clock.TimeScale,
            Accumulator = game.StepAccumulator,
            RandomState = state,
            RandomIncrement = increment,
            TouchDown = game.Touch.WasDown,
        };
    }

    /// <summary>Puts a game (between frames) back where the run began.</summary>
    public void ApplyTo(Game game)
    {
        game.Clock.MoveTo(Time, UnscaledTime, FrameCount, TimeScale);
        game.StepAccumulator = Accumulator;
        game.Random.MoveTo((RandomState, RandomIncrement));
        game.Touch.WasDown = TouchDown;
    }
}
