using System.Numerics;
using System.Runtime.InteropServices;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Player;
using Velmora.Track;

namespace Velmora.AutoPlay;

/// <summary>The bot's eyes on the track: which of the scene's volumes are hazards or pickups, and where the live ones are.</summary>
internal sealed class TrackWatcher
{
    // The scene's hazard and pickup volumes in scene order, sorted out again only when volumes come: one that left is
    // removed, never live again, and passed over until the next sorting drops it.
    private readonly List<(Volume Volume, AheadKind Kind)> _watched = new();
    private Scene? _watchedScene;
    private int _watchedChanges;

    // What each volume's components make of it (a recycled copy comes back with the same ones); tags are read afresh.
    private readonly Dictionary<Volume, Makeup> _makeups = new();

    private readonly List<AheadVolume> _live = new();

    // Each of the live ones as last read, in the same order, with its owner; the next sight of the same owner, or −1;
    // and whether it has gone (its owner removed). While nothing comes to life, joins or changes its own shape, only
    // an owner whose world values changed (the scene lists them) can change the list.
    private readonly List<Sight> _sights = new();
    private readonly Dictionary<SceneObject, int> _firstSightOf = new();
    private Scene? _sightsScene;
    private int _sightsLiveness;
    private int _sightsShapes;
    private int _sightsJoined;
    private long _movedSeen;

    // The watched ones that were live when the scene's liveness count last moved, in the same order: one that was
    // not live then cannot be live before the count moves again.
    private readonly List<(Volume Volume, AheadKind Kind)> _mayBeLive = new();
    private int _mayBeLiveAt;
    private bool _mayBeLiveStale = true;

    private enum Makeup
    {
        Neither,
        Obstacle,
        Heart,
    }

    /// <summary>The live hazards and pickups by their world bounds, in scene order; valid until the next call.</summary>
    public ReadOnlySpan<AheadVolume> Live(Scene scene)
    {
        Watch(scene);
        if (!_mayBeLiveStale && ReferenceEquals(scene, _sightsScene) && scene.LivenessChanges == _sightsLiveness
            && scene.VolumeShapeChanges == _sightsShapes && scene.VolumesJoined == _sightsJoined
            && scene.MovedVolumeOwnersSince(_movedSeen, out ReadOnlySpan<SceneObject> moved))
        {
            CatchUp(moved);
            _movedSeen = scene.MovedVolumeOwnersEnd;
            return CollectionsMarshal.AsSpan(_live);
        }

        if (_mayBeLiveStale || scene.LivenessChanges != _mayBeLiveAt)
        {
            _mayBeLiveStale = false;
            _mayBeLive.Clear();
            _mayBeLiveAt = scene.LivenessChanges;
            for (int v = 0; v < _watched.Count; v++)
            {
                if (_watched[v].Volume.IsLive)
                {
                    _mayBeLive.Add(_watched[v]);
                }
            }
        }

        _live.Clear();
        _sights.Clear();
        _firstSightOf.Clear();
        for (int v = 0; v < _mayBeLive.Count; v++)
        {
            (Volume vol, AheadKind kind) = _mayBeLive[v];
            if (!vol.IsLive)
            {
                continue;
            }

            vol.WorldBounds(out Vector3 min, out Vector3 max);
            var seen = new AheadVolume(min, max, kind);
            _live.Add(seen);
            SceneObject owner = vol.Owner;
            int next = _firstSightOf.TryGetValue(owner, out int first) ? first : -1;
            _firstSightOf[owner] = _sights.Count;
            _sights.Add(new Sight(vol, seen, next));
        }

        _sightsScene = scene;
        _sightsLiveness = scene.LivenessChanges;
        _sightsShapes = scene.VolumeShapeChanges;
        _sightsJoined = scene.VolumesJoined;
        _movedSeen = scene.MovedVolumeOwnersEnd;
        return CollectionsMarshal.AsSpan(_live);
    }

    /// <summary>
    /// Brings the last list up to date from the owners that moved since: a removed one's volumes leave it (hiding or
    /// switching off moves the liveness count instead), a moved one's are read again; the rest stand as they were.
    /// </summary>
    private void CatchUp(ReadOnlySpan<SceneObject> moved)
    {
        if (moved.IsEmpty)
        {
            return;
        }

        Span<Sight> sights = CollectionsMarshal.AsSpan(_sights);
        bool changed = false;
        for (int m = 0; m < moved.Length; m++)
        {
            SceneObject owner = moved[m];
            if (!_firstSightOf.TryGetValue(owner, out int i))
            {
                continue;
            }

            for (; i >= 0; i = sights[i].Next)
            {
                ref Sight sight = ref sights[i];
                if (sight.Gone)
                {
                    continue;
                }

                if (owner.Removed)
                {
                    sight.Gone = true;
                }
                else
                {
                    sight.Volume.WorldBounds(out Vector3 min, out Vector3 max);
                    sight.Seen = new AheadVolume(min, max, sight.Seen.Kind);
                }

                changed = true;
            }
        }

        if (!changed)
        {
            return;
        }

        _live.Clear();
        for (int i = 0; i < sights.Length; i++)
        {
            if (!sights[i].Gone)
            {
                _live.Add(sights[i].Seen);
            }
        }
    }

    /// <summary>The x of the nearest low hazard ahead within <see cref="LaneChooser.LookAhead"/>, kept on the track; the middle when there is none.</summary>
    public float NearestHazardX(Scene scene, Vector3 ball)
    {
        float nearest = LaneChooser.LookAhead;
        float x = 0f;
        Watch(scene);
        for (int v = 0; v < _watched.Count; v++)
        {
            (Volume vol, AheadKind kind) = _watched[v];
            if (kind != AheadKind.Hazard || !vol.IsLive)
            {
                continue;
            }

            Vector3 p = vol.Owner.Position;
            float ahead = p.Z - ball.Z;
            if (ahead > 1f && ahead < nearest && p.Y < 1.3f)
            {
                nearest = ahead;
                x = Math.Clamp(p.X, -RunnerPlayerManager.SideLimit, RunnerPlayerManager.SideLimit);
            }
        }

        return x;
    }

    /// <summary>Sorts the scene's volumes into hazards and pickups when volumes have come since the last time.</summary>
    private void Watch(Scene scene)
    {
        if (ReferenceEquals(scene, _watchedScene) && scene.VolumesJoined == _watchedChanges)
        {
            return;
        }

        _mayBeLiveStale = true;

        if (!ReferenceEquals(scene, _watchedScene))
        {
            _makeups.Clear();
        }

        _watchedScene = scene;
        _watchedChanges = scene.VolumesJoined;
        _watched.Clear();
        List<Volume> volumes = scene.Volumes;
        for (int v = 0; v < volumes.Count; v++)
        {
            Volume vol = volumes[v];
            if (!_makeups.TryGetValue(vol, out Makeup makeup))
            {
                makeup = MakeupOf(vol.Owner);
                _makeups[vol] = makeup;
            }

            string tag = vol.Owner.Tag;
            if (tag == "Enemy" || makeup == Makeup.Obstacle)
            {
                _watched.Add((vol, AheadKind.Hazard));
            }
            else if (tag == "Coin" || tag == "Diamond" || makeup == Makeup.Heart)
            {
                _watched.Add((vol, AheadKind.Pickup));
            }
        }
    }

    private static Makeup MakeupOf(SceneObject o)
    {
        if (o.Get<RunnerHuddleCollision>() != null || o.Get<RunnerMoveHuddle>() != null || o.Get<RunnerHoleManager>() != null)
        {
            return Makeup.Obstacle;
        }

        return o.Get<RunnerLifeManager>() != null ? Makeup.Heart : Makeup.Neither;
    }

    /// <summary>A live volume as last read: its bounds, the next sight of the same owner (−1: none), and whether it has gone.</summary>
    private struct Sight(Volume volume, AheadVolume seen, int next)
    {
        public readonly Volume Volume = volume;
        public AheadVolume Seen = seen;
        public readonly int Next = next;
        public bool Gone;
    }
}
