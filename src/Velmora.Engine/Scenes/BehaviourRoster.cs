namespace Velmora.Engine.Scenes;

/// <summary>
/// The behaviours that override one per-frame hook, in creation order, with the subset that may run: one found
/// not live stays out until something in the scene comes to life, so a pass does not look at every hidden one.
/// </summary>
internal sealed class BehaviourRoster
{
    private readonly List<Behaviour> _all = new();
    private readonly List<Behaviour> _mayRun = new();

    // The scene's liveness count when the subset was last sorted out, and the creation order below which every
    // behaviour has been looked at since.
    private int _sortedAt = -1;
    private long _lookedBelow;

    public int Count => _all.Count;

    public Behaviour this[int index] => _all[index];

    public void Add(Behaviour b) => _all.Add(b);

    public void Clear()
    {
        _all.Clear();
        _mayRun.Clear();
        _sortedAt = -1;
        _lookedBelow = 0;
    }

    public void DropRemoved()
    {
        Scene.DropRemoved(_all);
        Scene.DropRemoved(_mayRun);
    }

    /// <summary>Every live behaviour (and perhaps some that are not), in creation order, as things stand at <paramref name="livenessChanges"/>.</summary>
    public List<Behaviour> MayRun(int livenessChanges)
    {
        if (livenessChanges != _sortedAt)
        {
            _mayRun.Clear();
            _sortedAt = livenessChanges;
            AddLive(0);
        }
        else if (_all.Count > 0 && _all[^1].Order >= _lookedBelow)
        {
            // Only the ones registered since the last look.
            AddLive(IndexFrom(_lookedBelow));
        }

        return _mayRun;
    }

    /// <summary>The index of the first behaviour created at or after <paramref name="order"/>.</summary>
    public int IndexFrom(long order)
    {
        int lo = 0;
        int hi = _all.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_all[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void AddLive(int from)
    {
        for (int i = from; i < _all.Count; i++)
        {
            if (_all[i].IsLive)
            {
                _mayRun.Add(_all[i]);
            }
        }

        _lookedBelow = _all.Count > 0 ? _all[^1].Order + 1 : 0;
    }
}
