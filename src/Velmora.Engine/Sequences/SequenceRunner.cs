using Velmora.Engine.Scenes;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Sequences;

/// <summary>Runs the timed sequences of one scene in game time.</summary>
/// <remarks>
/// A started sequence runs at once up to its first wait. A waiting sequence resumes in the first
/// frame at or after its due time, and never in the frame that set the wait. Time scale 0 stops
/// game time and with it every wait.
/// </remarks>
public sealed class SequenceRunner
{
    /// <summary>One running sequence with its owner and due time.</summary>
    internal sealed class Entry
    {
        public Behaviour Owner { get; set; } = null!;

        public IEnumerator<Wait> Body { get; set; } = null!;

        public double Due { get; set; }

        public long SetInFrame { get; set; }

        public bool Done { get; set; }
    }

    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();

    // Entries of finished sequences, handed out again so that starting a sequence allocates no entry.
    private readonly Stack<Entry> _spare = new();

    public SequenceRunner(Clock clock)
    {
        _clock = clock;
    }

    public int Count => _entries.Count;

    internal void Start(Behaviour owner, IEnumerator<Wait> body)
    {
        if (!_spare.TryPop(out Entry? e))
        {
            e = new Entry();
        }

        e.Owner = owner;
        e.Body = body;
        e.Due = 0;
        e.SetInFrame = 0;
        e.Done = false;
        _entries.Add(e);
        Advance(e);
    }

    /// <summary>Resumes every sequence whose wait has run out.</summary>
    public void RunDue()
    {
        double now = _clock.Time;
        long frame = _clock.FrameCount;
        int count = _entries.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Done || e.Owner.Owner.Removed)
            {
                e.Done = true;
                anyDone = true;
                continue;
            }

            if (e.SetInFrame < frame && e.Due <= now)
            {
                Advance(e);
                anyDone |= e.Done;
            }
        }

        if (anyDone)
        {
            DropFinished(dropRemoved: false);
        }
    }

    private void Advance(Entry e)
    {
        if (!e.Body.MoveNext())
        {
            e.Done = true;
            return;
        }

        Wait w = e.Body.Current;
        if (!w.IsValid)
        {
            e.Done = true;
            throw new InvalidOperationException("a sequence of " + e.Owner.GetType().Name + " yielded something other than Wait.Seconds");
        }

        e.Due = _clock.DueAfter(w.Duration);
        e.SetInFrame = _clock.FrameCount;
    }

    internal void DropRemoved() => DropFinished(dropRemoved: true);

    /// <summary>Takes finished sequences (and, if asked, those of removed objects) out, keeping the order of the rest.</summary>
    private void DropFinished(bool dropRemoved)
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Done || (dropRemoved && e.Owner.Owner.Removed))
            {
                e.Owner = null!;
                e.Body = null!;
                _spare.Push(e);
                continue;
            }

            _entries[kept++] = e;
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal List<Entry> TakeOwnedBy(List<SceneObject> survivors)
    {
        var kept = new List<Entry>();
        foreach (Entry e in _entries)
        {
            SceneObject o = e.Owner.Owner;
            while (o.Parent != null)
            {
                o = o.Parent;
            }

            if (!e.Done && survivors.Contains(o))
            {
                kept.Add(e);
            }
        }

        _entries.Clear();
        return kept;
    }

    internal void Accept(List<Entry> entries) => _entries.AddRange(entries);

    /// <summary>Drops every sequence, keeping the entries for later starts, as a new runner starts empty.</summary>
    internal void Clear()
    {
        foreach (Entry e in _entries)
        {
            e.Owner = null!;
            e.Body = null!;
            _spare.Push(e);
        }

        _entries.Clear();
    }
}
