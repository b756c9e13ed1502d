using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Rays from a camera through canvas points, with the camera's place, turn and lens read once: a search that
/// casts many rays in one frame does not work them out again for each.
/// </summary>
public readonly struct CanvasRays
{
    private readonly Vector3 _origin;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly bool _orthographic;
    private readonly float _orthographicSize;
    private readonly float _near;
    private readonly float _tanHalf;

    internal CanvasRays(Camera camera)
    {
        Quaternion r = camera.Owner.Rotation;
        _forward = Vector3.Transform(Vector3.UnitZ, r);
        _right = Vector3.Transform(Vector3.UnitX, r);
        _up = Vector3.Transform(Vector3.UnitY, r);
        _origin = camera.Owner.Position;
        _orthographic = camera.Orthographic;
        _orthographicSize = camera.OrthographicSize;
        _near = camera.Near;
        _tanHalf = _orthographic ? 0f : MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
    }

    /// <summary>
    /// Whether every ray of these and of <paramref name="other"/> through the same canvas point crosses the same
    /// world x at the same distance, bit for bit: the x of a ray's points comes from the camera's x, turn and lens
    /// alone, never from its height or place along z.
    /// </summary>
    public bool SameAcross(in CanvasRays other) =>
        Same(_origin.X, other._origin.X)
        && Same(_forward, other._forward)
        && Same(_right, other._right)
        && Same(_up, other._up)
        && _orthographic == other._orthographic
        && Same(_orthographicSize, other._orthographicSize)
        && Same(_near, other._near)
        && Same(_tanHalf, other._tanHalf);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>The ray through a point of the portrait canvas (pixels, origin top-left, y down).</summary>
    /// <remarks>Perspective rays start at the camera; orthographic rays start on its near plane.</remarks>
    public Ray Through(Vector2 canvasPoint)
    {
        float aspect = Canvas.Width / Canvas.Height;
        float nx = canvasPoint.X / Canvas.Width * 2f - 1f;
        float ny = 1f - canvasPoint.Y / Canvas.Height * 2f;
        if (_orthographic)
        {
            Vector3 o = _origin + _right * (nx * _orthographicSize * aspect) + _up * (ny * _orthographicSize) + _forward * _near;
            return new Ray(o, _forward);
        }

        Vector3 d = _forward + _right * (nx * _tanHalf * aspect) + _up * (ny * _tanHalf);
        return new Ray(_origin, Vector3.Normalize(d));
    }
}
