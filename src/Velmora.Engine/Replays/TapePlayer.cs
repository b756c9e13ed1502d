using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// Plays a tape back into a game as its touch source and frame tap: each running frame gets the recorded time,
/// touch, cover, game flags and events, whatever the host offers. Once the tape is played, game time stands still.
/// </summary>
public sealed class TapePlayer : IFrameTap, ITouchSource
{
    private readonly int _frames;
    private FrameTape.Reader _reader;
    private ReplayFrame _frame;

    public TapePlayer(byte[] tape, int frames)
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
        if (Finished || FramesPlayed >= _frames || !_reader.TryNext(out ReplayFrame next))
        {
            BrokeOff |= !Finished && FramesPlayed < _frames;
            Finished = true;
            // The picture holds: game time stands still (the host's time runs on, for its timed screenshots and
            // its end) and the finger stays as it was, so nothing is pressed.
            game.Clock.TimeScale = 0f;
            _frame.Touch = new TouchState(_frame.Touch.Down, _frame.Touch.Position, false, false);
            return;
        }

        _frame = next;
        for (int i = 0; i < _frame.EventCount; i++)
        {
            switch (_frame.EventAt(i))
            {
                case ReplayEvent.Away:
                    game.SetInBackground(true);
                    break;
                case ReplayEvent.Returned:
                    game.SetInBackground(false);
                    break;
                default:
                    game.Act((GameKey)_frame.EventAt(i));
                    break;
            }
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

    void IFrameTap.Touched(in TouchState state)
    {
    }

    void IFrameTap.KeyPressed(GameKey key)
    {
    }

    void IFrameTap.BackgroundChanged(bool inBackground)
    {
    }

    public TouchState Poll() => _frame.Touch;
}
