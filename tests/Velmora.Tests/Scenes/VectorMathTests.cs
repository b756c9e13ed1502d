/*
 * Checks the engine's vector and angle helpers with fixed cases: turning Euler angles in degrees
 * into a quaternion and back, stepping a point towards a target, and telling whether two positions
 * are the same. Results are compared bit by bit, exactly or within a tolerance, depending on what
 * each helper has to keep. Angles are compared as angles only where they come back unchanged;
 * elsewhere the rotations they stand for are compared.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Scenes;

public sealed class VectorMathTests
{
    /// <summary>
    /// A NaN in the result fails as well, since NaN is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0f, 25f, -0f)]
    [InlineData(33f, 0f, 0f)]
    [InlineData(0f, -71.5f, 0f)]
    [InlineData(0f, -0f, 190f)]
    [InlineData(12f, 0f, -4f)]
    [InlineData(5f, 6f, 7f)]
    public void Euler_WithZeroAngles_IsBitForBitTheFullComposition(float x, float y, float z)
    {
        // Skipping the sine of a zero angle must not change a single bit: spinners turn by it every frame.
        const float ToRad = MathF.PI / 180f;
        // Concatenate applies its first argument first, so this turns about z, then x, then y.
        Quaternion full = Quaternion.Concatenate(
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * ToRad), Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * ToRad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * ToRad));

        Quaternion fast = VectorMath.Euler(x, y, z);

        // Comparing bits tells 0 from -0, which a float comparison treats as equal. That is why
        // some cases pass -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(fast.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(fast.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(fast.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.W), BitConverter.SingleToInt32Bits(fast.W));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 3f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 10f, 10f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 25f, 10f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, 5f, 1f, 2f, 3f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, 0f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 0f, 0f, 3f, 4f, 2.5f, 0f, 1.5f, 2f)]
    [InlineData(0f, 0f, 0f, 0f, 3f, 4f, 0f, 0f, 0f, 0f)]
    public void MoveTowards_StepsAtMostMaxStep_AndStopsOnTarget(float ax, float ay, float az, float bx, float by, float bz, float step, float ex, float ey, float ez)
    {
        // From the origin to (0, 3, 4) is a distance of 5, so a step of 2.5 goes half way, to (0,
        // 1.5, 2). A step of 25 over a distance of 10 stops at the target.
        Vector3 result = VectorMath.MoveTowards(new Vector3(ax, ay, az), new Vector3(bx, by, bz), step);

        Near(new Vector3(ex, ey, ez), result);
        // Where start and target coincide there is no direction to scale, and dividing by the zero
        // distance would give NaN.
        Assert.False(float.IsNaN(result.X) || float.IsNaN(result.Y) || float.IsNaN(result.Z));
    }

    [Fact]
    public void MoveTowards_RepeatedSteps_LandExactlyOnTarget()
    {
        var target = new Vector3(1.3f, -0.7f, 12.9f);
        Vector3 p = Vector3.Zero;
        // The distance is about 12.98, so 36 steps of 0.37 are enough; the limit only keeps a step
        // that never arrives from hanging the test.
        for (int i = 0; i < 1000 && !VectorMath.SamePosition(p, target); i++)
        {
            p = VectorMath.MoveTowards(p, target, 0.37f);
        }

        // Exact equality on purpose: the last step must return the target itself, not a point
        // close to it.
        Assert.Equal(target, p);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(0.01f, false)]
    public void SamePosition_HoldsBelowATenBillionthSquared(float offset, bool same)
    {
        var a = new Vector3(100f, -3f, 250f);

        // Near 100 a float moves in steps of about 7.6e-6, so the offset 5e-6 becomes one such
        // step, whose square of 5.8e-11 is below 1e-10. The offset 2e-5 becomes three steps, about
        // 2.3e-5, and its square is above.
        Assert.Equal(same, VectorMath.SamePosition(a, a + new Vector3(offset, 0f, 0f)));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // z first, then x, then y: +x turns to +y, then up to +z, then to +x.
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void Euler_TurnsVectorsAboutZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Vector3 turned = Vector3.Transform(new Vector3(vx, vy, vz), VectorMath.Euler(x, y, z));

        Near(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 135f, 270f)]
    [InlineData(300f, 200f, 100f)]
    [InlineData(80f, 10f, 20f)]
    [InlineData(88f, 30f, 40f)]
    [InlineData(89.5f, 30f, 40f)]
    [InlineData(89.9f, 30f, 40f)]
    [InlineData(271f, 300f, 15f)]
    [InlineData(270.5f, 120f, 200f)]
    [InlineData(359f, 359f, 359f)]
    public void ToEuler_RoundTripsAnglesAwayFromTheStraightUpTilt(float x, float y, float z)
    {
        // The cases keep x within 90 degrees of level, because a steeper tilt can also be written
        // with other angles.
        Vector3 back = VectorMath.ToEuler(VectorMath.Euler(x, y, z));

        Assert.True(AngleNear(x, back.X) && AngleNear(y, back.Y) && AngleNear(z, back.Z), "(" + x + ", " + y + ", " + z + ") came back as " + back);
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(89.99f, 30f, 40f)]
    [InlineData(89.5f, 30f, 40f)]
    [InlineData(-89.9f, 70f, 20f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(120f, 10f, 20f)]
    [InlineData(180f, 0f, 0f)]
    public void ToEuler_AtOrPastStraightUp_GivesTheSameRotation(float x, float y, float z)
    {
        Quaternion q = VectorMath.Euler(x, y, z);

        // At 90 degrees of tilt, y and z turn about the same line, and past it (120, 10, 20) is
        // the same rotation as (60, 190, 200). The angles may therefore differ, so they are turned
        // back into a quaternion.
        Quaternion back = VectorMath.Euler(VectorMath.ToEuler(q));

        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about half a degree between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, q + " came back as " + back);
    }

    /// <summary>
    /// Measures the short way round the circle: 0 and 359.99 differ by 359.99, which becomes 0.01
    /// and passes.
    /// </summary>
    private static bool AngleNear(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return MathF.Min(d, 360f - d) < 0.02f;
    }
}
