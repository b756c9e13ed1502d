/*
 * Checks that a camera turns canvas points into world rays and world points back into canvas
 * points, in perspective and in orthographic mode. Each test builds its own camera through Make
 * and compares the rays with values worked out by hand. The numbers rest on a canvas of 1080 by
 * 1920 with its centre at (540, 960) and y = 0 at the top edge. The last test feeds such rays to
 * collision volumes, which ties picking to projection.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Passes when the two lie strictly closer than the tolerance, so rounding in the rotations
    /// does not fail a case.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// The camera is attached to an object because its place and direction are read from its owner;
    /// the angles are degrees, pitch in X and yaw in Y.
    /// </summary>
    private static Camera Make(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var obj = new SceneObject("Camera") { LocalPosition = position, LocalEuler = euler };
        return obj.Add(new Camera { Orthographic = orthographic, FieldOfView = 60f, OrthographicSize = 5f });
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 20f, 30f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 35f, -60f)]
    public void ScreenPointToRay_ThroughCanvasCentre_GoesAlongForward(bool orthographic, float pitch, float yaw)
    {
        Camera cam = Make(new Vector3(1f, 4f, -8f), new Vector3(pitch, yaw, 0f), orthographic);

        Ray ray = cam.ScreenPointToRay(new Vector2(540f, 960f));

        Near(cam.Owner.Forward, ray.Direction);
        // A zero cross product means the ray starts somewhere on the camera's axis; how far along
        // it is left open.
        Near(Vector3.Zero, Vector3.Cross(ray.Origin - cam.Owner.Position, cam.Owner.Forward));
    }

    [Fact]
    public void ScreenPointToRay_RightEdgeAndTop_GoRightAndUp_AtTheFieldOfView()
    {
        Camera cam = Make(Vector3.Zero, Vector3.Zero);

        Ray right = cam.ScreenPointToRay(new Vector2(1080f, 960f));
        Ray top = cam.ScreenPointToRay(new Vector2(540f, 0f));

        Assert.True(right.Direction.X > 0f && MathF.Abs(right.Direction.Y) < 1e-5f);
        Assert.True(top.Direction.Y > 0f && MathF.Abs(top.Direction.X) < 1e-5f);
        // The vertical field of view spans the canvas height; the width follows the 9:16 shape.
        float tanHalf = MathF.Tan(30f * MathF.PI / 180f);
        // The tangent of 30 degrees is about 0.577, and times 0.5625 it gives 0.325 sideways.
        // Dividing by Z makes each slope independent of the direction's length.
        Assert.Equal(tanHalf, top.Direction.Y / top.Direction.Z, 4);
        Assert.Equal(tanHalf * 1080f / 1920f, right.Direction.X / right.Direction.Z, 4);
        Assert.Equal(1f, right.Direction.Length(), 5);
    }

    [Fact]
    public void ScreenPointToRay_Orthographic_GivesParallelRaysSpreadByTheSize()
    {
        // A pitch of 90 looks straight down, which puts the spread of the rays in the XZ plane:
        // half the height is 5, half the width 5 * 0.5625 = 2.8125.
        Camera cam = Make(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f), orthographic: true);

        Ray centre = cam.ScreenPointToRay(new Vector2(540f, 960f));
        Ray corner = cam.ScreenPointToRay(new Vector2(1080f, 0f));

        Near(new Vector3(0f, -1f, 0f), centre.Direction);
        Near(centre.Direction, corner.Direction);
        // Looking down with +y up on screen turned to +z: the top-right corner is at +x, +z.
        Near(new Vector3(5f * 1080f / 1920f, 0f, 5f), (corner.Origin - centre.Origin) with { Y = 0f });
    }

    [Theory]
    [InlineData(false, 540f, 960f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1080f, 1920f)]
    [InlineData(false, 200f, 1500f)]
    [InlineData(true, 540f, 960f)]
    [InlineData(true, 1000f, 100f)]
    [InlineData(true, 10f, 1800f)]
    public void WorldToCanvasPoint_InvertsScreenPointToRay(bool orthographic, float cx, float cy)
    {
        Camera cam = Make(new Vector3(2f, 6f, -9f), new Vector3(25f, -15f, 5f), orthographic);
        var canvas = new Vector2(cx, cy);

        Ray ray = cam.ScreenPointToRay(canvas);
        // Ten units along is an arbitrary choice: a point anywhere ahead on the ray must project
        // back onto the canvas point it came from.
        Vector2 back = cam.WorldToCanvasPoint(ray.GetPoint(10f), out float depth);

        Assert.True(Vector2.Distance(canvas, back) < 0.05f, canvas + " came back as " + back);
        Assert.True(depth > 0f);
    }

    [Fact]
    public void WorldToCanvasPoint_BehindTheCamera_HasNegativeDepth()
    {
        Camera cam = Make(Vector3.Zero, Vector3.Zero);

        cam.WorldToCanvasPoint(new Vector3(0f, 0f, -5f), out float depth);

        Assert.True(depth < 0f);
    }

    [Fact]
    public void ScreenPointToRay_HitsTheVolumeShownAtThatPoint()
    {
        Camera cam = Make(new Vector3(0f, 5f, -10f), new Vector3(20f, 0f, 0f));
        var box = new SceneObject("Box") { LocalPosition = new Vector3(3f, 0f, 6f), LocalEuler = new Vector3(0f, 30f, 0f) };
        BoxVolume volume = box.Add(new BoxVolume { Size = new Vector3(1f) });
        var ball = new SceneObject("Ball") { LocalPosition = new Vector3(-2f, 1f, 4f) };
        SphereVolume sphere = ball.Add(new SphereVolume { Radius = 0.5f });

        Vector2 atBox = cam.WorldToCanvasPoint(box.Position, out _);
        Vector2 atBall = cam.WorldToCanvasPoint(ball.Position, out _);

        float? boxHit = volume.Raycast(cam.ScreenPointToRay(atBox));
        Assert.NotNull(boxHit);
        // The ray meets the box's near side before its middle, so the hit must be closer than the
        // centre.
        Assert.True(boxHit < Vector3.Distance(cam.Owner.Position, box.Position));
        Assert.NotNull(sphere.Raycast(cam.ScreenPointToRay(atBall)));
        // Swapping the rays shows that a hit depends on the aim: the two volumes stand apart on
        // screen.
        Assert.Null(volume.Raycast(cam.ScreenPointToRay(atBall)));
        Assert.Null(sphere.Raycast(cam.ScreenPointToRay(atBox)));
    }
}
