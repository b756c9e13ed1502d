using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Rendering;

/// <summary>What a camera sees of the 9:16 canvas, for culling: whether a sphere can show, and its depth along the view.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly float _tanX;
    private readonly float _tanY;

    // Scales of the distances to the side planes of the view pyramid.
    private readonly float _sideX;
    private readonly float _sideY;
    private readonly bool _ortho;
    private readonly float _orthoX;
    private readonly float _orthoY;
    private readonly float _near;
    private readonly float _far;

    public ViewVolume(Camera cam, Vector3 position, Quaternion rotation)
    {
        float aspect = Canvas.Width / Canvas.Height;
        _position = position;
        _inverse = Quaternion.Inverse(rotation);
        _ortho = cam.Orthographic;
        _near = cam.Near;
        _far = cam.Far;
        _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _sideX = MathF.Sqrt(1f + _tanX * _tanX);
        _sideY = MathF.Sqrt(1f + _tanY * _tanY);
        _orthoY = cam.OrthographicSize;
        _orthoX = cam.OrthographicSize * aspect;
    }

    /// <summary>Whether a mesh placed by a model matrix can show; also gives its bounding sphere (world) and depth.</summary>
    public bool Visible(Mesh mesh, in Matrix4x4 model, out float depth, out Vector3 center, out float radius)
    {
        center = Vector3.Transform((mesh.Min + mesh.Max) * 0.5f, model);
        float scale = MathF.Max(
            MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M21, model.M22, model.M23).LengthSquared()),
            new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        radius = (mesh.Max - mesh.Min).Length() * 0.5f * MathF.Sqrt(scale);
        return VisibleSphere(center, radius, out depth);
    }

    /// <summary>Whether a sphere overlaps the view volume; also gives its depth along the view.</summary>
    public bool VisibleSphere(Vector3 center, float radius, out float depth)
    {
        Vector3 p = Vector3.Transform(center - _position, _inverse);
        depth = p.Z;
        if (p.Z + radius < _near || p.Z - radius > _far)
        {
            return false;
        }

        if (_ortho)
        {
            return MathF.Abs(p.X) - radius <= _orthoX && MathF.Abs(p.Y) - radius <= _orthoY;
        }

        return (MathF.Abs(p.X) - p.Z * _tanX) / _sideX <= radius && (MathF.Abs(p.Y) - p.Z * _tanY) / _sideY <= radius;
    }
}
