/*
 * Checks how ChangePosition picks a lane for an object that hangs under a parent lying ahead of
 * the player. Build sets the player at the origin, lays the parent at a chosen z and puts the
 * component on its child; the tests then step frames and read the child's world position. With the
 * parent 80 units ahead or more, the lane is drawn again each frame; nearer than that, the last
 * one is kept.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class ChangePositionTests
{
    private static (TrackScene Track, SceneObject Parent, SceneObject Child) Build(bool flag1, bool flag2, float parentZ)
    {
        SceneObject? parent = null;
        SceneObject? child = null;
        var track = new TrackScene((t, scene) =>
        {
            t.Player.LocalPosition = Vector3.Zero;
            parent = scene.Create("Set");
            parent.LocalPosition = new Vector3(0f, 0f, parentZ);
            child = parent.AddChild("Block");
            // World z comes to parentZ + 10, so 110 for a parent at 100. The x of 1.5 is no lane,
            // so a whole number read later shows that the component wrote it.
            child.LocalPosition = new Vector3(1.5f, 0.75f, 10f);
            child.Add(new ChangePosition { changePos_1 = flag1, changePos_2 = flag2 });
        });
        // The callback must have run inside the TrackScene constructor, or both objects would
        // still be null here.
        return (track, parent!, child!);
    }

    [Theory]
    [InlineData(true, false, -4, 4)]
    [InlineData(true, true, -4, 4)]
    [InlineData(false, true, -3, 3)]
    public void ParentFarAhead_JumpsToAFreshWholeLaneEveryFrame(bool flag1, bool flag2, int min, int max)
    {
        (TrackScene t, SceneObject _, SceneObject child) = Build(flag1, flag2, 100f);
        using (t)
        {
            var lanes = new HashSet<float>();
            for (int i = 0; i < 400; i++)
            {
                t.Step();
                Vector3 p = child.Position;
                Assert.Equal(0.75f, p.Y);
                Assert.Equal(110f, p.Z, 0.001f);
                lanes.Add(p.X);
            }

            Assert.Equal(Enumerable.Range(min, max - min + 1).Select(static x => (float)x).ToHashSet(), lanes);
        }
    }

    [Fact]
    public void BothFlagsFalse_MovesTheObjectToTheCentreLane()
    {
        (TrackScene t, SceneObject _, SceneObject child) = Build(false, false, 100f);
        using (t)
        {
            t.Step();
            Assert.Equal(0f, child.Position.X);
        }
    }

    [Fact]
    public void ParentWithinEighty_KeepsTheLaneHeldInTheLastFarFrame()
    {
        (TrackScene t, SceneObject parent, SceneObject child) = Build(true, false, 80.5f);
        using (t)
        {
            t.Step(3);
            float lane = child.Position.X;
            parent.Position = new Vector3(0f, 0f, 79.99f);
            for (int i = 0; i < 50; i++)
            {
                t.Step();
                // A fresh draw from nine lanes could match by chance once, but hardly fifty times
                // running.
                Assert.Equal(lane, child.Position.X);
            }
        }
    }

    [Fact]
    public void ParentExactlyEightyAhead_StillDraws()
    {
        (TrackScene t, SceneObject _, SceneObject child) = Build(false, false, 80f);
        using (t)
        {
            t.Step();
            Assert.Equal(0f, child.Position.X);
        }
    }
}
