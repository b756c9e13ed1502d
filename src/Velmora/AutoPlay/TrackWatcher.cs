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
        for (int v = 0; v < _mayBeLive.Count; v++)
        {
            (Volume vol, AheadKind kind) = _mayBeLive[v];
            if (!vol.IsLive)
            {
                continue;
            }

            vol.WorldBounds(out Vector3 min, out Vector3 max);
            _live.Add(new AheadVolume(min, max, kind));
        }

        return CollectionsMarshal.AsSpan(_live);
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
}
