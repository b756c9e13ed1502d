/*
 * Decides whether two volumes touch or intersect, answering only yes or no. Test picks a routine
 * by the pair's concrete types, and each routine reads world shapes straight from the volumes.
 * Sphere pairs compare centre distance, box against sphere measures from the box's closest point,
 * and box pairs search for a separating axis. Touching counts as overlap throughout.
 */
using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Exact overlap tests between oriented boxes and spheres.</summary>
public static class Overlap
{
    public static bool Test(Volume a, Volume b)
    {
        // The mixed cases swap arguments so BoxSphere gets the box first; a pair of other kinds,
        // or a null, gives false.
        return (a, b) switch
        {
            (BoxVolume x, BoxVolume y) => Boxes(x, y),
            (SphereVolume x, SphereVolume y) => Spheres(x, y),
            (BoxVolume x, SphereVolume y) => BoxSphere(x, y),
            (SphereVolume x, BoxVolume y) => BoxSphere(y, x),
            _ => false,
        };
    }

    private static bool Spheres(SphereVolume a, SphereVolume b)
    {
        a.WorldSphere(out Vector3 ca, out float ra);
        b.WorldSphere(out Vector3 cb, out float rb);
        float r = ra + rb;
        // Comparing squares avoids a square root: radii 1 and 2 overlap up to a squared distance
        // of 9.
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    private static bool BoxSphere(BoxVolume box, SphereVolume sphere)
    {
        box.WorldBox(out Vector3 c, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 h);
        sphere.WorldSphere(out Vector3 sc, out float r);
        Vector3 d = sc - c;
        // Closest point of the box to the sphere's centre, in the box's axes.
        float px = Math.Clamp(Vector3.Dot(d, ax), -h.X, h.X);
        float py = Math.Clamp(Vector3.Dot(d, ay), -h.Y, h.Y);
        float pz = Math.Clamp(Vector3.Dot(d, az), -h.Z, h.Z);
        // A centre inside the box is not clamped, so closest equals it up to rounding and the
        // distance is about zero.
        Vector3 closest = c + ax * px + ay * py + az * pz;
        return Vector3.DistanceSquared(closest, sc) <= r * r;
    }

    private static bool Boxes(BoxVolume a, BoxVolume b)
    {
        a.WorldBox(out Vector3 ca, out Vector3 a0, out Vector3 a1, out Vector3 a2, out Vector3 ha);
        b.WorldBox(out Vector3 cb, out Vector3 b0, out Vector3 b1, out Vector3 b2, out Vector3 hb);
        Vector3 t = cb - ca;
        // Room for the worst case: three face axes per box plus nine edge cross products. Only the
        // first n are filled and tested.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a0;
        axes[1] = a1;
        axes[2] = a2;
        axes[3] = b0;
        axes[4] = b1;
        axes[5] = b2;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[] { a0, a1, a2 };
        Span<Vector3> bb = stackalloc Vector3[] { b0, b1, b2 };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 cross = Vector3.Cross(aa[i], bb[j]);
                // Parallel edges give no new separating axis.
                if (cross.LengthSquared() > 1e-8f)
                {
                    axes[n++] = Vector3.Normalize(cross);
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            Vector3 l = axes[i];
            float ra = ha.X * MathF.Abs(Vector3.Dot(a0, l)) + ha.Y * MathF.Abs(Vector3.Dot(a1, l)) + ha.Z * MathF.Abs(Vector3.Dot(a2, l));
            float rb = hb.X * MathF.Abs(Vector3.Dot(b0, l)) + hb.Y * MathF.Abs(Vector3.Dot(b1, l)) + hb.Z * MathF.Abs(Vector3.Dot(b2, l));
            // Each sum is a box's half-width projected on l. With half-widths 1 and 1, centres 3
            // apart along l are separated; 2 apart is contact. One gap proves there is no overlap.
            if (MathF.Abs(Vector3.Dot(t, l)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }
}
