using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.AutoPlay;

/// <summary>
/// Turns the chosen line into a steering finger: the canvas point whose steering ray lies over the line.
/// It dodges while the run is young, and heads into hazards once the bot retires the run.
/// </summary>
internal sealed class LaneSteering(BotHand hand)
{
    // Where on the canvas the steering finger sits.
    private const float SteerY = 1350f;

    private readonly LaneChooser _chooser = LaneChooser.AcrossTrack();
    private readonly TrackWatcher _watcher = new();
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

        hand.SteerTo(CanvasPointFor(camera, _target));
    }

    /// <summary>Heads for the nearest hazard ahead (the middle when none is near), so the hearts run out.</summary>
    public void Crash(Scene scene, Vector3 ball)
    {
        Camera? camera = scene.MainCamera;
        if (camera != null)
        {
            hand.SteerTo(CanvasPointFor(camera, _watcher.NearestHazardX(scene, ball)));
        }
    }

    /// <summary>The canvas point whose steering ray, 10 units out, lies at world x (found by halving).</summary>
    private static Vector2 CanvasPointFor(Camera camera, float x)
    {
        float lo = 0f;
        float hi = Canvas.Width;
        CanvasRays rays = camera.RaysNow();
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            Ray ray = rays.Through(new Vector2(mid, SteerY));
            float at = (ray.Origin + ray.Direction * 10f).X;
            if (at < x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return new Vector2(Math.Clamp((lo + hi) * 0.5f, 0f, Canvas.Width), SteerY);
    }
}
