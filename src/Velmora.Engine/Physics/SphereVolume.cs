/*
 * A sphere shape that supplies its world centre and radius to overlap tests, ray casts and the
 * kept shape in Volume. WorldSphere is the shared source, so all three agree on scaling.
 */
using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A sphere volume; its radius grows with the largest scale axis of its owner.</summary>
public sealed class SphereVolume : Volume
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            // Without this, CurrentShape would keep returning the old radius while the owner
            // stands still.
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(out WorldShape shape)
    {
        WorldSphere(out shape.Center, out float r);
        shape.IsBox = false;
        shape.Ax = default;
        shape.Ay = default;
        shape.Az = default;
        shape.Half = new Vector3(r, 0f, 0f);
        shape.Extent = new Vector3(r);
    }

    internal void WorldSphere(out Vector3 center, out float radius)
    {
        Vector3 s = Vector3.Abs(Owner.LossyScale);
        center = Owner.TransformPoint(Center);
        // Scale (1, -3, 2) triples the radius, since signs were dropped above.
        radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    public override float? Raycast(Ray ray)
    {
        WorldSphere(out Vector3 c, out float r);
        Vector3 m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float cc = Vector3.Dot(m, m) - r * r;
        // Origin outside and heading away, so no hit lies ahead.
        if (cc > 0f && b > 0f)
        {
            return null;
        }

        float disc = b * b - cc;
        if (disc < 0f)
        {
            return null;
        }

        // Nearer root, valid only for a unit direction: b = -5, cc = 21 gives disc = 4 and t = 3.
        float t = -b - MathF.Sqrt(disc);
        // A negative root here means the origin is inside, reported as distance 0.
        return t < 0f ? 0f : t;
    }
}
