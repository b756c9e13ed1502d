using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>An oriented box volume: a size in the owner's own space, turned and scaled with it.</summary>
public sealed class BoxVolume : Volume
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(out WorldShape shape)
    {
        shape.IsBox = true;
        WorldBox(out shape.Center, out shape.Ax, out shape.Ay, out shape.Az, out shape.Half);
        shape.Extent = Vector3.Abs(shape.Ax) * shape.Half.X + Vector3.Abs(shape.Ay) * shape.Half.Y + Vector3.Abs(shape.Az) * shape.Half.Z;
    }

    /// <summary>The box in the world: centre, three unit axes and half extents.</summary>
    internal void WorldBox(out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        Quaternion r = Owner.Rotation;
        Vector3 s = Owner.LossyScale;
        center = Owner.TransformPoint(Center);
        ax = Vector3.Transform(Vector3.UnitX, r);
        ay = Vector3.Transform(Vector3.UnitY, r);
        az = Vector3.Transform(Vector3.UnitZ, r);
        half = Vector3.Abs(Size * s) * 0.5f;
    }

    public override float? Raycast(Ray ray)
    {
        WorldBox(out Vector3 c, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 h);
        Vector3 d = c - ray.Origin;
        float tMin = 0f;
        float tMax = float.MaxValue;
        // On each axis the ray starts at -d from the centre and must come within the half extent.
        if (!Slab.Narrow(-Vector3.Dot(ax, d), Vector3.Dot(ax, ray.Direction), h.X, ref tMin, ref tMax)
            || !Slab.Narrow(-Vector3.Dot(ay, d), Vector3.Dot(ay, ray.Direction), h.Y, ref tMin, ref tMax)
            || !Slab.Narrow(-Vector3.Dot(az, d), Vector3.Dot(az, ray.Direction), h.Z, ref tMin, ref tMax))
        {
            return null;
        }

        return tMin;
    }
}
