using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.AutoPlay;

/// <summary>
/// Finds the canvas point whose steering ray, 10 units out, lies at a world x (by halving), and keeps the last answer:
/// the camera rides along z behind the ball, which moves no ray's x, so the same line gives the same point frame after
/// frame until the camera moves across, turns or changes its lens.
/// </summary>
internal sealed class SteerPointSearch
{
    // Where on the canvas the steering finger sits.
    internal const float SteerY = 1350f;

    private CanvasRays _rays;
    private float _x;
    private Vector2 _point;
    private bool _kept;

    /// <summary>The canvas point for world x <paramref name="x"/> with the camera as it stands now.</summary>
    public Vector2 PointFor(Camera camera, float x)
    {
        CanvasRays rays = camera.RaysNow();
        if (!_kept || BitConverter.SingleToInt32Bits(x) != BitConverter.SingleToInt32Bits(_x) || !rays.SameAcross(in _rays))
        {
            _point = Search(rays, x);
            _rays = rays;
            _x = x;
            _kept = true;
        }

        return _point;
    }

    /// <summary>The halving search itself, worked out afresh.</summary>
    internal static Vector2 Search(CanvasRays rays, float x)
    {
        float lo = 0f;
        float hi = Canvas.Width;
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
