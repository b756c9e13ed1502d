namespace Velmora.Engine.Input;

/// <summary>
/// Finds clicks a window layer lost. One that only reads the button's state once a frame misses a press and
/// release that both come between two of its reads (a fast click, a touchpad tap); an event source that counts
/// presses and releases (the desktop's raw input events) still sees them. A counted press that the window layer
/// has not reported a frame later, and that was released, was lost, and is handed back as a tap.
/// </summary>
/// <remarks>
/// The window layer reads its events before the counting source does, so it can be behind by one frame but not
/// ahead; a press it reports without a counted one in that frame or the one after was not counted (outside the
/// source's view) and is forgotten.
/// </remarks>
public sealed class LostClicks
{
    /// <summary>Frames a counted press waits for the window layer to report it.</summary>
    public const int Lag = 1;

    /// <summary>A press still unreported after this many frames is dropped (it was not ours to report).</summary>
    private const int Forget = 120;

    private readonly Queue<Press> _waiting = new();
    private long _frame;
    private int _reportedAhead;
    private long _reportedAheadFrame;

    private struct Press
    {
        public long Frame;
        public bool Released;
    }

    /// <summary>
    /// Takes one frame's readings: presses and releases counted since the last frame, and whether the window layer
    /// reported a press this frame and holds the button down. True when a lost click should be tapped this frame.
    /// </summary>
    public bool Next(int countedPresses, int countedReleases, bool windowPressed, bool windowDown)
    {
        _frame++;
        for (int i = 0; i < countedPresses; i++)
        {
            _waiting.Enqueue(new Press { Frame = _frame });
        }

        if (countedReleases > 0)
        {
            MarkReleased(countedReleases);
        }

        if (_reportedAhead > 0 && _frame - _reportedAheadFrame > Lag)
        {
            _reportedAhead = 0;
        }

        if (windowPressed)
        {
            _reportedAhead++;
            _reportedAheadFrame = _frame;
        }

        // Each press the window layer reported accounts for the oldest counted one.
        while (_reportedAhead > 0 && _waiting.Count > 0)
        {
            _waiting.Dequeue();
            _reportedAhead--;
        }

        while (_waiting.Count > 0 && _frame - _waiting.Peek().Frame > Forget)
        {
            _waiting.Dequeue();
        }

        if (windowDown || _waiting.Count == 0)
        {
            return false;
        }

        Press oldest = _waiting.Peek();
        if (!oldest.Released || _frame - oldest.Frame < Lag)
        {
            return false;
        }

        _waiting.Dequeue();
        return true;
    }

    private void MarkReleased(int releases)
    {
        // Queue order is press order: the oldest presses still down are the ones released.
        int n = _waiting.Count;
        for (int i = 0; i < n; i++)
        {
            Press p = _waiting.Dequeue();
            if (!p.Released && releases > 0)
            {
                p.Released = true;
                releases--;
            }

            _waiting.Enqueue(p);
        }
    }
}
