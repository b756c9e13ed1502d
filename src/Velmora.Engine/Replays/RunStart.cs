using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// The engine's side of where a run began: the clock, the fixed-step remainder, the random numbers, whether the
/// touch was down, and what the keys and pad carried over from the screen before (the focus ring, the keys' finger,
/// the plugged-in pad). A game put back here and given the same frames plays them the same way.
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

    /// <summary>Whether the focus ring showed.</summary>
    public bool FocusShown { get; init; }

    /// <summary>The device used last, which the hints name.</summary>
    public InputDevice LastDevice { get; init; }

    public bool StickAtRest { get; init; } = true;

    /// <summary>Keys still held from steering, which do not move the focus until let go.</summary>
    public bool SteerKeysHeld { get; init; }

    public bool PadConnected { get; init; }

    public string PadName { get; init; } = "";

    /// <summary>Whether the pointer had been seen, and where: it moving hides the ring.</summary>
    public bool PointerSeen { get; init; }

    public Vector2 LastPointer { get; init; }

    /// <summary>Whether the keys' finger was down, and which steering side was pressed last (-1, 0, 1).</summary>
    public bool KeyFingerDown { get; init; }

    public int LastKeySide { get; init; }

    public static RunStart Of(Game game)
    {
        (ulong state, ulong increment) = game.Random.Position;
        var focus = game.Focus.Carried;
        (bool fingerDown, int lastSide) = game.Steering.Carried;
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
            FocusShown = focus.Shown,
            LastDevice = focus.Device,
            StickAtRest = focus.StickAtRest,
            SteerKeysHeld = focus.SteerKeysHeld,
            PadConnected = focus.PadConnected,
            PadName = focus.PadName,
            PointerSeen = focus.PointerSeen,
            LastPointer = focus.LastPointer,
            KeyFingerDown = fingerDown,
            LastKeySide = lastSide,
        };
    }

    /// <summary>Puts a game (between frames) back where the run began.</summary>
    public void ApplyTo(Game game)
    {
        game.Clock.MoveTo(Time, UnscaledTime, FrameCount, TimeScale);
        game.StepAccumulator = Accumulator;
        game.Random.MoveTo((RandomState, RandomIncrement));
        game.Touch.WasDown = TouchDown;
        game.Focus.Carried = (FocusShown, LastDevice, StickAtRest, SteerKeysHeld, PadConnected, PadName, PointerSeen, LastPointer);
        game.Steering.Carried = (KeyFingerDown, Math.Sign(LastKeySide));
    }
}
