using System.Numerics;

namespace Velmora.Engine;

/// <summary>Small vector and rotation helpers in the game's axes (+z forward, +x right, y up).</summary>
public static class VectorMath
{
    /// <summary>Moves a towards b by at most maxStep; the step stops on b.</summary>
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxStep)
    {
        Vector3 d = b - a;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared == 0f || (maxStep >= 0f && lengthSquared <= maxStep * maxStep))
        {
            return b;
        }

        return a + d / MathF.Sqrt(lengthSquared) * maxStep;
    }

    /// <summary>Position equality: the squared distance is below 1e-10.</summary>
    public static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>A rotation from Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const float ToRad = MathF.PI / 180f;
        Quaternion qx = AboutAxis(Vector3.UnitX, x * ToRad);
        Quaternion qy = AboutAxis(Vector3.UnitY, y * ToRad);
        Quaternion qz = AboutAxis(Vector3.UnitZ, z * ToRad);
        // System.Numerics composes right to left: qy * qx * qz applies z first.
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    /// <summary>The same as <see cref="Quaternion.CreateFromAxisAngle"/>, without the sine and cosine of a zero angle.</summary>
    /// <remarks>Most turns are about one axis, so two of the three angles are zero: the sine of ±0 is itself, its cosine 1.</remarks>
    private static Quaternion AboutAxis(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        return half == 0f ? new Quaternion(axis * half, 1f) : Quaternion.CreateFromAxisAngle(axis, radians);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (z, x, y order) of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix entries for R = Ry * Rx * Rz acting on column vectors.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float r10 = 2f * (q.X * q.Y + q.W * q.Z);
        float r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        // cos x from the z column keeps x exact near ±90°, where asin loses precision.
        float cosX = MathF.Sqrt(r10 * r10 + r11 * r11);
        float x = MathF.Atan2(sinX, cosX);
        float y;
        float z;
        if (cosX > 1e-4f)
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }

        const float ToDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * ToDeg), Wrap(y * ToDeg), Wrap(z * ToDeg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 360f - 1e-4f ? 0f : d;
    }
}
