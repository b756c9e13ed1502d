using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.AutoPlay;

/// <summary>
/// Turns the chosen line into a steering finger: the canvas point whose steering ray lies over the line.
/// It dodges while the run is young, and heads into hazards once the bot retires the run.
/// </summary>
internal sealed class LaneSteering(BotHand hand)
{
    private readonly LaneChooser _chooser = LaneChooser.AcrossTrack();
    private readonly TrackWatcher _watcher = new();
    private readonly SteerPointSearch _search = new();
    private float _target;

    /// <summary>Steers away from hazards and towards pickups.</summary>
    public void Dodge(Scene scene, Vector3 ball)
    {
        _target = _chooser.Choose(_watcher.Live(scene), ball, _target);
        Camera? camera = scene.MainCamera;
        if (camera == null)
        {
            return;
        }

        hand.SteerTo(_search.PointFor(camera, _target));
    }

    /// <summary>Heads for the nearest hazard ahead (the middle when none is near), so the hearts run out.</summary>
    public void Crash(Scene scene, Vector3 ball)
    {
        Camera? camera = scene.MainCamera;
        if (camera != null)
        {
            hand.SteerTo(_search.PointFor(camera, _watcher.NearestHazardX(scene, ball)));
        }
    }
}
