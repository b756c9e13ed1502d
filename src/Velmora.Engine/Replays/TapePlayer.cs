using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// Plays a tape back into a game as its touch source, key source and frame tap: each running frame gets the recorded
/// time, touch, keys and pad, cover, game flags and events, whatever the host offers (the window's own keys never
/// reach a replayed game). Once the tape is played, game time stands still.
/// </summary>
public sealed class TapePlayer : IFrameTap, ITouchSource, IKeyPadSource
{
    private readonly int _frames;
    private readonly KeyPadState _keys = new();
    private FrameTape.Reader _reader;
    private ReplayFrame _frame;

    public TapePlayer(ReadOnlyMemory<byte> tape, int frames)
    {
        _reader = new FrameTape.Reader(tape);
        _frames = frames;
    }

    /// <summary>Frames given to the game so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>True once every frame has been played (or the tape broke off).</summary>
    public bool Finished { get; private set; }

    /// <summary>True when the tape held fewer good frames than it said.</summary>
    public bool BrokeOff { get; private set; }

    /// <summary>Hands the game its own flags for the frame about to run.</summary>
    public Action<Game, byte>? ApplyGameBits { get; set; }

    /// <summary>Called as each frame begins, before the recorded frame is applied.</summary>
    public Action<Game>? FrameBeginning { get; set; }

    void IFrameTap.FrameStarting(Game game, ref float frameTime)
    {
        // Also once played out: what the last frame left (a game-over panel) is seen as the record saw it.
        FrameBeginning?.Invoke(game);
        if (Finished || FramesPlayed >= _frames || !_reader.TryNext(out ReplayFrame next, _keys))
        {
            BrokeOff |= !Finished && FramesPlayed < _frames;
            Finished = true;
            // The picture holds: game time stands still (the host's time runs on, for its timed screenshots and
            // its end) and the finger stays as it was, so nothing is pressed.
            game.Clock.TimeScale = 0f;
            _frame.Touch = new TouchState(_frame.Touch.Down, _frame.Touch.Position, false, false);
            _keys.BeginFrame();
            return;
        }

        _frame = next;
        for (int i = 0; i < _frame.EventCount; i++)
        {
            game.SetInBackground(_frame.EventAt(i) == ReplayEvent.Away);
        }

        game.SetCovered(_frame.Covered);
        ApplyGameBits?.Invoke(game, _frame.GameBits);
        frameTime = _frame.FrameTime;
        FramesPlayed++;
        if (FramesPlayed >= _frames)
        {
            Finished = !_reader.AtEnd ? FinishWithLeftover() : true;
        }
    }

    private bool FinishWithLeftover()
    {
        // More bytes than frames: the tape does not say what it holds.
        BrokeOff = true;
        return true;
    }

    void IFrameTap.Touched(in TouchState state, KeyPadState keys)
    {
    }

    void IFrameTap.BackgroundChanged(bool inBackground)
    {
    }

    public TouchState Poll() => _frame.Touch;

    /// <summary>The recorded keys and pad of the frame being played.</summary>
    public void Poll(KeyPadState state) => state.CopyFrom(_keys);
}
