using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Physics;

/// <summary>Finds overlaps that began in this step, with a broad phase sorted along z.</summary>
/// <remarks>
/// A pair is reported once, when its overlap begins, and only where one side has a body. A pair
/// that stops overlapping, or whose volume is switched off or hidden, is forgotten, so it is
/// reported again when the overlap begins anew.
/// </remarks>
public sealed class ContactSystem
{
    private readonly List<Entry> _live = new();
    private HashSet<long> _current = new();
    private HashSet<long> _previous = new();
    private readonly List<(Volume A, Volume B)> _began = new();
    private static readonly Comparison<Entry> ByMinZ = static (x, y) => x.MinZ.CompareTo(y.MinZ);

    private struct Entry
    {
        public Volume Volume;
        public Vector3 Min;
        public Vector3 Max;
        public bool Body;

        public readonly float MinZ => Min.Z;
    }

    /// <summary>Overlaps that began in the last detection, in a stable order.</summary>
    public IReadOnlyList<(Volume A, Volume B)> Began => _began;

    /// <summary>Runs one detection over the scene's live volumes.</summary>
    public void Detect(List<Volume> volumes)
    {
        _live.Clear();
        _began.Clear();
        for (int i = 0; i < volumes.Count; i++)
        {
            Volume v = volumes[i];
            if (!v.InContacts)
            {
                continue;
            }

            v.WorldBounds(out Vector3 min, out Vector3 max);
            _live.Add(new Entry { Volume = v, Min = min, Max = max, Body = v.HasBody });
        }

        _live.Sort(ByMinZ);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            Entry a = _live[i];
            for (int j = i + 1; j < _live.Count; j++)
            {
                Entry b = _live[j];
                if (b.Min.Z > a.Max.Z)
                {
                    break;
                }

                if ((!a.Body && !b.Body) || a.Volume.Owner == b.Volume.Owner)
                {
                    continue;
                }

                if (b.Min.X > a.Max.X || b.Max.X < a.Min.X || b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y)
                {
                    continue;
                }

                if (!Overlap.Test(a.Volume, b.Volume))
                {
                    continue;
                }

                long key = Key(a.Volume, b.Volume);
                _current.Add(key);
                if (!_previous.Contains(key))
                {
                    // Order by creation so reports do not depend on the sort.
                    if (a.Volume.Id < b.Volume.Id)
                    {
                        _began.Add((a.Volume, b.Volume));
                    }
                    else
                    {
                        _began.Add((b.Volume, a.Volume));
                    }
                }
            }
        }

        if (_began.Count > 1)
        {
            _began.Sort(static (x, y) => x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id));
        }
    }

    private static long Key(Volume a, Volume b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
