/*
 * Checks the two timer chains of CreatePoints on a simulated clock: one copies a pickup every 2
 * seconds, the other copies P2 at 5 seconds and every 10 after that. Build hands the component
 * seven plain objects, Run steps the scene and records when each new copy turns up, and
 * AssertTimes compares those times with the due ones. The chains run on while GamePlay is off, but
 * copy nothing then.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class CreatePointsTests
{
    private static readonly string[] Names = { "P0", "P1", "P2", "P3", "P4", "P5", "P6" };

    // 64 frames a second keep every frame time exact, so 2-second waits end on a frame.
    private const float Fps = 64f;
    private const double Frame = 1.0 / Fps;

    private static TrackScene Build(ulong seed = 1)
    {
        return new TrackScene((t, scene) =>
        {
            var points = new CreatePoints { Player = t.Balls };
            foreach (string n in Names)
            {
                points.PointsObject.Add(TrackScene.Plain(n));
            }

            scene.Create("Points").Add(points);
        }, seed, Fps);
    }

    /// <summary>
    /// Steps until the clock reaches the limit and pairs each new copy with the time after its
    /// frame. Objects present at the start count as known, so a second call on the same scene
    /// reports only copies made since the first.
    /// </summary>
    private static List<(double Time, SceneObject Copy)> Run(TrackScene t, double until, Action<TrackScene>? everyFrame = null)
    {
        var copies = new List<(double, SceneObject)>();
        var known = new HashSet<SceneObject>(t.Named(Names));
        while (t.Time < until)
        {
            everyFrame?.Invoke(t);
            t.Step();
            foreach (SceneObject o in t.Named(Names))
            {
                if (known.Add(o))
                {
                    copies.Add((t.Time, o));
                }
            }
        }

        return copies;
    }

    /// <summary>Asserts one copy per expected time, each in the frame the timer ran out (started in the first frame).</summary>
    private static void AssertTimes(IEnumerable<double> expected, List<(double Time, SceneObject Copy)> copies)
    {
        // The first frame ends at 1/64, so a 2-second wait ends at 2.015625. Both sides are sorted
        // because a caller may join the two chains' times without ordering them.
        Assert.Equal(expected.Select(static e => e + Frame).OrderBy(static e => e), copies.Select(static c => c.Time).OrderBy(static e => e), new ToleranceComparer());
    }

    [Fact]
    public void WhileRunning_CopiesAPickupEveryTwoSeconds_AndALifeEveryTen()
    {
        using TrackScene t = Build();
        t.Run.GamePlay = true;
        List<(double Time, SceneObject Copy)> copies = Run(t, 25.5);
        double[] ordinary = Enumerable.Range(1, 12).Select(static k => 2.0 * k).ToArray();
        double[] life = { 5.0, 15.0, 25.0 };
        AssertTimes(ordinary.Concat(life), copies);
        // Less the one-frame offset, life copies fall at 5, 15 and 25, each 5 modulo 10; the even
        // times of the other chain leave 0, 2, 4, 6 or 8.
        Assert.All(copies.Where(static c => Math.Abs((c.Time - Frame) % 10.0 - 5.0) < 1e-6), static c => Assert.Equal("P2", c.Copy.Name));
    }

    [Fact]
    public void Copies_StandOnAWholeLane_AtHeightOne_OneHundredAheadOfTheBall()
    {
        using TrackScene t = Build(9);
        t.Run.GamePlay = true;
        List<(double Time, SceneObject Copy)> copies = Run(t, 400, static tr => tr.Ball.Position = new Vector3(2f, 0.5f, (float)tr.Time * 25f));
        var lanes = new HashSet<float>();
        var kinds = new HashSet<string>();
        foreach ((double time, SceneObject c) in copies)
        {
            Vector3 p = c.Position;
            Assert.Equal(1f, p.Y);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.InRange(p.X, -4f, 4f);
            // The ball's z of this frame (set before the frame) plus 100.
            Assert.Equal(((float)(time - t.Host.FrameTime) * 25f) + 100f, p.Z, 0.01f);
            Assert.Equal(Quaternion.Identity, c.LocalRotation);
            lanes.Add(p.X);
            kinds.Add(c.Name);
        }

        Assert.Equal(9, lanes.Count);
        Assert.Equal(7, kinds.Count);
    }

    [Fact]
    public void TimersRunningOutOnTheStartPanel_CopyNothing_ButKeepBothChainsGoing()
    {
        using TrackScene t = Build();
        Assert.Empty(Run(t, 12.5));
        t.Run.GamePlay = true;
        // The waits that ended at 2 to 12 and at 5 made no copy; 15 comes from the life chain.
        AssertTimes(new[] { 14.0, 15.0, 16.0 }, Run(t, 16.5));
    }

    [Fact]
    public void ACrashWaitInTheMiddle_SkipsOnlyTheCopiesThatFellDue()
    {
        using TrackScene t = Build();
        t.Run.GamePlay = true;
        AssertTimes(new[] { 2.0 }, Run(t, 3.0));
        t.Run.GamePlay = false;
        Assert.Empty(Run(t, 5.5));
        t.Run.GamePlay = true;
        // The copies due at 4 and 5 are lost, not made up later.
        AssertTimes(new[] { 6.0, 8.0 }, Run(t, 9.0));
    }

    [Fact]
    public void PausedClock_HoldsBothTimers()
    {
        using TrackScene t = Build();
        t.Run.GamePlay = true;
        t.Step();
        t.Host.Game.Clock.TimeScale = 0f;
        // 500 frames are about 7.8 seconds, longer than either chain's first wait.
        t.Step(500);
        Assert.Empty(t.Named(Names));
        t.Host.Game.Clock.TimeScale = 1f;
        List<(double Time, SceneObject Copy)> copies = Run(t, 2.1);
        Assert.Single(copies);
    }

    private sealed class ToleranceComparer : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-6;

        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is sure to give them
        /// one.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
