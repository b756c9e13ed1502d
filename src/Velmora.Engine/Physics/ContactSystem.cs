using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Physics;

/// <summary>Finds overlaps that began since the last check, along each volume's path, with a broad phase sorted along z.</summary>
/// <remarks>
/// A pair is reported once, when its overlap begins, and only where one side has a body. A volume is tested along
/// the straight path from where the last check saw it to where it is now, so a pair that passes through each other
/// between two checks (a low frame rate moves things several units at once) is still reported, once. A volume that
/// was not live at the last check, or jumped farther than <see cref="MaxSweepDistance"/> (it was placed, not moved),
/// is tested where it is. A pair that stops overlapping, or whose volume is switched off or hidden, is forgotten, so
/// it is reported again when the overlap begins anew.
/// </remarks>
public sealed class ContactSystem
{
    private const float Epsilon = 1e-9f;

    /// <summary>Check numbers are unique over all scenes, so a volume kept across a load never matches a stale stamp.</summary>
    private static int _nextCheck;

    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _check;
    private int _lastCheck = -1;
    private HashSet<long> _current = new();
    private HashSet<long> _previous = new();
    private readonly List<(Volume A, Volume B)> _began = new();

    // What the scene's counters stood at when the last check gathered its volumes: unchanged, no volume can have
    // joined the live ones since.
    private List<Volume>? _gatheredList;
    private Scene? _gatheredScene;
    private int _gatheredLiveness;
    private int _gatheredJoined;
    private int _gatheredVolumeChanges;
    private int _gatheredRemovals;
    private int _gatheredShapes;
    private int _gatheredBodies;
    private long _gatheredMoves;

    /// <summary>Forgets every overlap and check, as a new contact system starts.</summary>
    internal void Reset()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _check = 0;
        _lastCheck = -1;
        _current.Clear();
        _previous.Clear();
        _began.Clear();
        // A scene that takes this system over starts its counters again, so nothing gathered before may stand.
        _gatheredList = null;
        _gatheredScene = null;
        MaxSweepDistance = 12f;
    }

    /// <summary>Overlaps that began in the last detection, in a stable order.</summary>
    public IReadOnlyList<(Volume A, Volume B)> Began => _began;

    /// <summary>Whether a quiet check looks only at the entries of moved volumes (off: every entry at every check, for tests to compare).</summary>
    internal bool KeepsStillEntries { get; set; } = true;

    /// <summary>A volume that moved farther than this between two checks counts as placed there, not as moving.</summary>
    public float MaxSweepDistance { get; set; } = 12f;

    /// <summary>A volume's world shape for one check, computed once.</summary>
    private struct Entry
    {
        public Volume Volume;
        public bool Body;
        public bool IsBox;
        public Vector3 Center;
        public Vector3 Ax;
        public Vector3 Ay;
        public Vector3 Az;

        /// <summary>Half extents of a box; X holds a sphere's radius.</summary>
        public Vector3 Half;

        /// <summary>How far the centre moved since the last check (zero when not swept).</summary>
        public Vector3 Moved;

        /// <summary>Bounds of the whole path since the last check.</summary>
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>The volume's shape stamp the entry was worked out from.</summary>
        public int ShapeStamp;

        /// <summary>The check in which the volume's owner was found among the moved, in a quiet check.</summary>
        public int MovedAt;

        /// <summary>The last quiet check that saw the volume and left its entry as it stood (its own mark is not written then).</summary>
        public int SkippedAt;
    }

    /// <summary>Runs one detection over the scene's live volumes.</summary>
    public void Detect(List<Volume> volumes)
    {
        _gatheredList = null;
        _gatheredScene = null;
        Detect(volumes, mayHaveNew: true, mayHaveLeft: true, ReadOnlySpan<SceneObject>.Empty, quiet: false);
    }

    /// <summary>
    /// Runs one detection over a scene's live volumes, looking for newly live ones only when some may be, and
    /// checking the last ones only when some may have left.
    /// </summary>
    internal void Detect(Scene scene)
    {
        List<Volume> volumes = scene.Volumes;
        bool sameScene = volumes == _gatheredList && scene.LivenessChanges == _gatheredLiveness;
        bool mayHaveNew = !sameScene || scene.VolumesJoined != _gatheredJoined;
        bool mayHaveLeft = !sameScene || scene.VolumeChanges != _gatheredVolumeChanges || scene.RemovalChanges != _gatheredRemovals;
        // Quiet: nothing joined, came to life, left, changed its own shape or took a body since the last check, so
        // only the entries of volumes whose owners moved since (the scene lists them) can differ.
        ReadOnlySpan<SceneObject> moved = default;
        bool quiet = KeepsStillEntries && !mayHaveNew && !mayHaveLeft && ReferenceEquals(scene, _gatheredScene)
            && scene.VolumeShapeChanges == _gatheredShapes && scene.BodiesJoined == _gatheredBodies
            && scene.MovedVolumeOwnersSince(_gatheredMoves, out moved);
        _gatheredList = volumes;
        _gatheredScene = scene;
        _gatheredLiveness = scene.LivenessChanges;
        _gatheredJoined = scene.VolumesJoined;
        _gatheredVolumeChanges = scene.VolumeChanges;
        _gatheredRemovals = scene.RemovalChanges;
        _gatheredShapes = scene.VolumeShapeChanges;
        _gatheredBodies = scene.BodiesJoined;
        Detect(volumes, mayHaveNew, mayHaveLeft, moved, quiet);
        // Marked after the entries' world values were read: a later move of any of them is listed from here.
        _gatheredMoves = scene.MovedVolumeOwnersEnd;
    }

    private void Detect(List<Volume> volumes, bool mayHaveNew, bool mayHaveLeft, ReadOnlySpan<SceneObject> moved, bool quiet)
    {
        _lastCheck = _check;
        _check = Interlocked.Increment(ref _nextCheck);
        _began.Clear();
        if (quiet)
        {
            MarkMoved(moved);
        }

        Gather(volumes, mayHaveNew, mayHaveLeft, quiet);
        SortByMinZ();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref Entry a = ref _entries[i];
            for (int j = i + 1; j < _count; j++)
            {
                ref Entry b = ref _entries[j];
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

                bool overlapsNow = Overlaps(in a, in b, Vector3.Zero, Vector3.Zero);
                if (!overlapsNow && !Overlaps(in a, in b, a.Moved, b.Moved))
                {
                    continue;
                }

                long key = Key(a.Volume, b.Volume);
                bool wasOverlapping = _previous.Contains(key);
                if (overlapsNow)
                {
                    _current.Add(key);
                }

                if (!wasOverlapping)
                {
                    // Order by creation so reports do not depend on the sort.
                    _began.Add(a.Volume.Id < b.Volume.Id ? (a.Volume, b.Volume) : (b.Volume, a.Volume));
                }
            }
        }

        if (_began.Count > 1)
        {
            _began.Sort(static (x, y) => x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id));
        }
    }

    /// <summary>Marks the entries of the volumes whose owners moved since the last check.</summary>
    private void MarkMoved(ReadOnlySpan<SceneObject> moved)
    {
        for (int m = 0; m < moved.Length; m++)
        {
            IReadOnlyList<Component> cs = moved[m].Components;
            for (int c = 0; c < cs.Count; c++)
            {
                if (cs[c] is Volume v && v.ContactCheck > 0)
                {
                    int at = v.ContactEntry;
                    if (at < _count && ReferenceEquals(_entries[at].Volume, v))
                    {
                        _entries[at].MovedAt = _check;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Keeps last check's entries that are still live in their order, adds the newly live ones at the end, and
    /// computes every entry's world shape and path.
    /// </summary>
    /// <param name="volumes">The scene's volumes.</param>
    /// <param name="mayHaveNew">False when no volume can have joined or come to life since the last check.</param>
    /// <param name="mayHaveLeft">False when none of the last check's volumes can have been hidden, switched off or removed since.</param>
    /// <param name="quiet">True when only the entries marked moved in this check, or moving at the last, can differ.</param>
    private void Gather(List<Volume> volumes, bool mayHaveNew, bool mayHaveLeft, bool quiet)
    {
        // The look for new ones needs this pass's marks on the kept ones.
        mayHaveLeft |= mayHaveNew;
        int kept = mayHaveLeft ? 0 : _count;
        for (int i = 0; mayHaveLeft && i < _count; i++)
        {
            Volume v = _entries[i].Volume;
            if (v.InScene && v.InContacts)
            {
                v.ContactCheck = _check;
                if (kept != i)
                {
                    _entries[kept] = _entries[i];
                    v.ContactEntry = kept;
                }

                kept++;
            }
        }

        for (int i = kept; i < _count; i++)
        {
            _entries[i].Volume = null!;
        }

        int keptCount = kept;
        _count = kept;
        for (int i = 0; mayHaveNew && i < volumes.Count; i++)
        {
            Volume v = volumes[i];
            if (v.ContactCheck == _check || !v.InContacts)
            {
                continue;
            }

            v.ContactCheck = _check;
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
            }

            v.ContactEntry = _count;
            _entries[_count++].Volume = v;
        }

        float maxSweepSquared = MaxSweepDistance * MaxSweepDistance;
        for (int i = 0; i < _count; i++)
        {
            ref Entry e = ref _entries[i];
            // Neither moved nor moving: its world shape, body and path stand, and it is not looked at; the check is
            // noted on the entry instead of on the volume.
            if (quiet && e.MovedAt != _check && e.Moved == Vector3.Zero)
            {
                e.SkippedAt = _check;
                continue;
            }

            Volume v = e.Volume;
            e.Body = v.HasBody;
            ref readonly WorldShape shape = ref v.CurrentShape();
            bool seenLast = ((i < keptCount && e.SkippedAt == _lastCheck) || v.SweptCheck == _lastCheck) && _lastCheck > 0;
            // A volume that stood still through the last two checks keeps its entry as it is.
            if (i < keptCount && e.ShapeStamp == v.ShapeStamp && e.Moved == Vector3.Zero && seenLast)
            {
                v.SweptCheck = _check;
                continue;
            }

            e.ShapeStamp = v.ShapeStamp;
            e.IsBox = shape.IsBox;
            e.Center = shape.Center;
            e.Ax = shape.Ax;
            e.Ay = shape.Ay;
            e.Az = shape.Az;
            e.Half = shape.Half;
            Vector3 extent = shape.Extent;
            e.Moved = Vector3.Zero;
            if (seenLast)
            {
                Vector3 moved = e.Center - v.SweptFrom;
                if (moved.LengthSquared() <= maxSweepSquared)
                {
                    e.Moved = moved;
                }
            }

            v.SweptFrom = e.Center;
            v.SweptCheck = _check;
            Vector3 start = e.Center - e.Moved;
            e.Min = Vector3.Min(e.Center, start) - extent;
            e.Max = Vector3.Max(e.Center, start) + extent;
        }
    }

    /// <summary>Insertion sort along z: between two checks things move little, so the order is nearly kept.</summary>
    private void SortByMinZ()
    {
        Entry[] e = _entries;
        for (int i = 1; i < _count; i++)
        {
            if (e[i - 1].Min.Z <= e[i].Min.Z)
            {
                continue;
            }

            Entry moving = e[i];
            int j = i - 1;
            while (j >= 0 && e[j].Min.Z > moving.Min.Z)
            {
                e[j + 1] = e[j];
                e[j + 1].Volume.ContactEntry = j + 1;
                j--;
            }

            e[j + 1] = moving;
            moving.Volume.ContactEntry = j + 1;
        }
    }

    /// <summary>Whether two shapes, each moving back along its path from its end position, touch at any time.</summary>
    /// <remarks>With both paths zero this is the plain overlap of the end positions.</remarks>
    private static bool Overlaps(in Entry a, in Entry b, Vector3 movedA, Vector3 movedB)
    {
        // B's motion as seen from A: from the start (end minus relative path) to the end.
        Vector3 path = movedB - movedA;
        Vector3 end = b.Center - a.Center;
        Vector3 start = end - path;
        if (a.IsBox && b.IsBox)
        {
            return BoxesAlong(in a, in b, start, path);
        }

        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Half.X + b.Half.X;
            return ClosestOnPath(start, path).LengthSquared() <= r * r;
        }

        // Box and sphere: the sphere's centre relative to the box.
        return a.IsBox
            ? BoxSphereAlong(in a, start, path, b.Half.X)
            : BoxSphereAlong(in b, -start, -path, a.Half.X);
    }

    /// <summary>The point of the segment start..start+path nearest the origin.</summary>
    private static Vector3 ClosestOnPath(Vector3 start, Vector3 path)
    {
        float len = path.LengthSquared();
        if (len < Epsilon)
        {
            return start;
        }

        float t = Math.Clamp(-Vector3.Dot(start, path) / len, 0f, 1f);
        return start + path * t;
    }

    /// <summary>
    /// Separating axes over time: on each axis the boxes' projections overlap during one span of the path; they
    /// touch when the spans of all axes share a moment.
    /// </summary>
    private static bool BoxesAlong(in Entry a, in Entry b, Vector3 start, Vector3 path)
    {
        float enter = 0f;
        float exit = 1f;
        if (!AxisSpan(in a, in b, a.Ax, start, path, ref enter, ref exit)
            || !AxisSpan(in a, in b, a.Ay, start, path, ref enter, ref exit)
            || !AxisSpan(in a, in b, a.Az, start, path, ref enter, ref exit)
            || !AxisSpan(in a, in b, b.Ax, start, path, ref enter, ref exit)
            || !AxisSpan(in a, in b, b.Ay, start, path, ref enter, ref exit)
            || !AxisSpan(in a, in b, b.Az, start, path, ref enter, ref exit))
        {
            return false;
        }

        return CrossSpans(in a, in b, a.Ax, start, path, ref enter, ref exit)
            && CrossSpans(in a, in b, a.Ay, start, path, ref enter, ref exit)
            && CrossSpans(in a, in b, a.Az, start, path, ref enter, ref exit);
    }

    private static bool CrossSpans(in Entry a, in Entry b, Vector3 edgeA, Vector3 start, Vector3 path, ref float enter, ref float exit)
    {
        return CrossSpan(in a, in b, Vector3.Cross(edgeA, b.Ax), start, path, ref enter, ref exit)
            && CrossSpan(in a, in b, Vector3.Cross(edgeA, b.Ay), start, path, ref enter, ref exit)
            && CrossSpan(in a, in b, Vector3.Cross(edgeA, b.Az), start, path, ref enter, ref exit);
    }

    private static bool CrossSpan(in Entry a, in Entry b, Vector3 cross, Vector3 start, Vector3 path, ref float enter, ref float exit)
    {
        // Parallel edges give no new separating axis.
        float len = cross.LengthSquared();
        return len <= 1e-8f || AxisSpan(in a, in b, cross / MathF.Sqrt(len), start, path, ref enter, ref exit);
    }

    /// <summary>Narrows the shared span of the path to the part where the projections on one axis overlap.</summary>
    private static bool AxisSpan(in Entry a, in Entry b, Vector3 l, Vector3 start, Vector3 path, ref float enter, ref float exit)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.Ax, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.Ay, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.Az, l));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.Ax, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.Ay, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.Az, l));
        float reach = ra + rb;
        return Slab.Narrow(Vector3.Dot(start, l), Vector3.Dot(path, l), reach, ref enter, ref exit);
    }

    /// <summary>Whether a sphere whose centre moves along a segment (relative to the box's centre) touches the box.</summary>
    private static bool BoxSphereAlong(in Entry box, Vector3 start, Vector3 path, float radius)
    {
        // In the box's own axes the box is [-half, half].
        var p0 = new Vector3(Vector3.Dot(start, box.Ax), Vector3.Dot(start, box.Ay), Vector3.Dot(start, box.Az));
        var d = new Vector3(Vector3.Dot(path, box.Ax), Vector3.Dot(path, box.Ay), Vector3.Dot(path, box.Az));
        float r2 = radius * radius;
        if (DistanceSquaredToBox(p0 + d, box.Half) <= r2)
        {
            return true;
        }

        if (d.LengthSquared() < Epsilon)
        {
            return false;
        }

        // The squared distance to a box along a straight path is convex: a golden-section search finds its least.
        const float Golden = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        float x1 = hi - Golden * (hi - lo);
        float x2 = lo + Golden * (hi - lo);
        float f1 = DistanceSquaredToBox(p0 + d * x1, box.Half);
        float f2 = DistanceSquaredToBox(p0 + d * x2, box.Half);
        for (int i = 0; i < 40 && MathF.Min(f1, f2) > r2; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = DistanceSquaredToBox(p0 + d * x1, box.Half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = DistanceSquaredToBox(p0 + d * x2, box.Half);
            }
        }

        return MathF.Min(f1, f2) <= r2 || DistanceSquaredToBox(p0, box.Half) <= r2;
    }

    private static float DistanceSquaredToBox(Vector3 p, Vector3 half)
    {
        Vector3 outside = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    private static long Key(Volume a, Volume b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
