using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>Keeps every running frame on a <see cref="FrameTape"/> while <see cref="Recording"/> is on.</summary>
public sealed class TapeRecorder : IFrameTap
{
    private ReplayFrame _next;
    private bool _frameOpen;

    public TapeRecorder(FrameTape? tape = null)
    {
        Tape = tape ?? new FrameTape();
    }

    public FrameTape Tape { get; }

    public bool Recording { get; private set; }

    /// <summary>The game's own flags for the frame about to run (its platform's answers since the last one).</summary>
    public Func<Game, byte>? GameBits { get; set; }

    /// <summary>Called as each frame begins, before it is kept: the game looks at how the last one left the run.</summary>
    public Action<Game>? FrameBeginning { get; set; }

    /// <summary>Starts a new tape; events that arrive before the next frame belong to its first frame.</summary>
    public void Start()
    {
        Tape.Clear();
        _next = default;
        _frameOpen = false;
        Recording = true;
    }

    public void Stop()
    {
        Recording = false;
        _frameOpen = false;
        _next = default;
    }

    void IFrameTap.FrameStarting(Game game, ref float frameTime)
    {
        FrameBeginning?.Invoke(game);
        if (!Recording)
        {
            return;
        }

        _next.FrameTime = frameTime;
        _next.Covered = game.Covered;
        _next.GameBits = GameBits?.Invoke(game) ?? 0;
        _frameOpen = true;
    }

    void IFrameTap.Touched(in TouchState state, KeyPadState keys)
    {
        if (!_frameOpen)
        {
            return;
        }

        _next.Touch = state;
        Tape.Append(_next, keys);
        _next = default;
        _frameOpen = false;
    }

    void IFrameTap.BackgroundChanged(bool inBackground)
    {
        if (Recording)
        {
            _next.AddEvent(inBackground ? ReplayEvent.Away : ReplayEvent.Returned);
        }
    }
}
