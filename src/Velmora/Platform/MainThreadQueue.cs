using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Platform;

/// <summary>
/// Work handed back to the main thread between frames, each piece after a delay on the host's unscaled clock
/// (which runs on while the time scale is 0 or an ad covers the game): the platform's callbacks and the ads' retries.
/// </summary>
/// <remarks>
/// A run delivers only what was posted before it began, so a callback that posts again at once waits for the
/// next run instead of recursing or spinning. Pieces due at the same time run in the order they were posted.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _nextSeq;

    public MainThreadQueue(Clock clock)
    {
        _clock = clock;
    }

    /// <summary>Pieces of work waiting.</summary>
    public int Count => _entries.Count;

    /// <summary>The queue of a game, made and hooked in between its frames on first use.</summary>
    public static MainThreadQueue Of(Game game) => game.Services.GetOrAdd(game, static g =>
    {
        var q = new MainThreadQueue(g.Clock);
        g.AddBetweenFrames(q.RunDue);
        return q;
    });

    /// <summary>Runs <paramref name="work"/> between frames once <paramref name="delaySeconds"/> of unscaled time have passed (0: before the next frame).</summary>
    public void Post(double delaySeconds, Action work)
    {
        double delay = double.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0;
        _entries.Add(new Entry(_clock.UnscaledTime + delay, _nextSeq++, work));
    }

    /// <summary>Runs every piece that is due and was posted before this call.</summary>
    public void RunDue()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        // Frame times are floats: five 0.02 s frames sum to a hair under 0.1, which must still count as 0.1.
        double now = _clock.UnscaledTime + 1e-6;
        long before = _nextSeq;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Due <= now && _entries[i].Seq < before)
            {
                _due.Add(_entries[i]);
                _entries.RemoveAt(i);
                i--;
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        try
        {
            for (int i = 0; i < _due.Count; i++)
            {
                _due[i].Work();
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    private readonly record struct Entry(double Due, long Seq, Action Work);
}
