/*
 * Checks how ObstaclePooling lays ready-made obstacle sets ahead of the ball. Build fills the
 * groups A to E, and the tests move the ball, step frames and read NextPos, Counter, RandomNo and
 * the sets' positions. When the ball is past NextPos, one frame places a set 100 units ahead of
 * it, raises NextPos by 100 and moves Counter on, from 4 back to 0. After that frame RandomNo
 * gives the entry just placed, while Counter already points at the next group.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class ObstaclePoolingTests
{
    /// <summary>
    /// Returns the pool made in the callback, which the TrackScene constructor must run before it
    /// returns, or pool would still be null.
    /// </summary>
    private static (TrackScene Track, ObstaclePooling Pool) Build(int variants = 3, ulong seed = 1)
    {
        ObstaclePooling? pool = null;
        var track = new TrackScene((t, scene) =>
        {
            pool = scene.Create("Pool").Add(new ObstaclePooling { player = t.Balls });
            List<SceneObject>[] groups = { pool.obstacle_A, pool.obstacle_B, pool.obstacle_C, pool.obstacle_D, pool.obstacle_E };
            for (int g = 0; g < 5; g++)
            {
                for (int i = 0; i < variants; i++)
                {
                    // The right operand is a string, so the char is joined as text: A0, A1 and so
                    // on.
                    SceneObject set = scene.Create("ABCDE"[g] + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    // Far behind the ball, so an untouched set is easy to tell from a placed one.
                    set.LocalPosition = new Vector3(0f, 0f, -1000f);
                    groups[g].Add(set);
                }
            }
        }, seed);
        return (track, pool!);
    }

    private static List<SceneObject> Group(ObstaclePooling p, int g) => g switch
    {
        0 => p.obstacle_A,
        1 => p.obstacle_B,
        2 => p.obstacle_C,
        3 => p.obstacle_D,
        _ => p.obstacle_E,
    };

    [Fact]
    public void BallStandingAtZero_PlacesNothing()
    {
        (TrackScene t, ObstaclePooling p) = Build();
        using (t)
        {
            t.Step(10);
            // The ball must be beyond NextPos, and 0 is not beyond 0.
            Assert.Equal(0, p.NextPos);
            Assert.All(p.obstacle_A, static o => Assert.Equal(-1000f, o.Position.Z));
        }
    }

    [Fact]
    public void BallAtExactlyNextPos_PlacesNothing_JustPastItPlaces()
    {
        (TrackScene t, ObstaclePooling p) = Build();
        using (t)
        {
            t.Ball.Position = new Vector3(0f, 0.5f, 0.5f);
            t.Step();
            Assert.Equal(100, p.NextPos);
            t.Ball.Position = new Vector3(0f, 0.5f, 100f);
            t.Step();
            Assert.Equal(100, p.NextPos);
            Assert.Equal(1, p.Counter);
            // One thousandth past the mark is enough; the set then lands at 200.001, measured from
            // the ball and not rounded to a multiple of 100.
            t.Ball.Position = new Vector3(0f, 0.5f, 100.001f);
            t.Step();
            Assert.Equal(200, p.NextPos);
            Assert.Equal(2, p.Counter);
            SceneObject placed = p.obstacle_B[p.RandomNo];
            Assert.True(placed.Active);
            Assert.Equal(new Vector3(0f, 0f, 200.001f), placed.Position);
        }
    }

    [Fact]
    public void Placements_GoThroughTheGroupsInOrder_OneHundredAheadOfTheBall()
    {
        (TrackScene t, ObstaclePooling p) = Build();
        using (t)
        {
            for (int k = 0; k < 12; k++)
            {
                // Read before the step, because the placement moves Counter on to the next group.
                int group = p.Counter;
                Assert.Equal(k % 5, group);
                // Three past NextPos, which is k * 100 here, so each pass places exactly one set.
                float z = k * 100f + 3f;
                t.Ball.Position = new Vector3(1.5f, 0.5f, z);
                t.Step();
                SceneObject placed = Group(p, group)[p.RandomNo];
                Assert.True(placed.Active);
                Assert.Equal(new Vector3(0f, 0f, z + 100f), placed.Position);
            }
        }
    }

    [Fact]
    public void CounterAtFour_PlacesGroupE_ThenWrapsToA()
    {
        (TrackScene t, ObstaclePooling p) = Build();
        using (t)
        {
            // With the ball at zero this frame places nothing; Counter is set by hand only after
            // the component has had its first frame.
            t.Step();
            p.Counter = 4;
            t.Ball.Position = new Vector3(0f, 0f, 10f);
            t.Step();
            Assert.Equal(0, p.Counter);
            Assert.Equal(110f, p.obstacle_E[p.RandomNo].Position.Z);
        }
    }

    [Fact]
    public void Placement_HidesEarlierEntriesOfThePlacedGroup_AndLaterEntriesOfTheNextGroup()
    {
        bool sawMiddle = false;
        // Only a draw of 1 out of 0 to 2 has entries on both sides, so seeds are tried until one
        // gives it; each draw on the way is checked too.
        for (ulong seed = 1; seed < 40 && !sawMiddle; seed++)
        {
            (TrackScene t, ObstaclePooling p) = Build(3, seed);
            using (t)
            {
                t.Step();
                foreach (List<SceneObject> g in new[] { p.obstacle_A, p.obstacle_B, p.obstacle_C, p.obstacle_D, p.obstacle_E })
                {
                    // Everything is switched on first, so an inactive set below was hidden by this
                    // placement.
                    g.ForEach(static o => o.Active = true);
                }

                t.Ball.Position = new Vector3(0f, 0f, 1f);
                t.Step();
                int r = p.RandomNo;
                for (int i = 0; i < 3; i++)
                {
                    // With r = 1, group A ends as off, on, on and group B as on, on, off.
                    if (i < r)
                    {
                        Assert.False(p.obstacle_A[i].Active);
                        Assert.True(p.obstacle_B[i].Active);
                    }
                    else if (i == r)
                    {
                        Assert.True(p.obstacle_A[i].Active);
                        Assert.True(p.obstacle_B[i].Active);
                        Assert.Equal(101f, p.obstacle_A[i].Position.Z);
                    }
                    else
                    {
                        // The placed group keeps the state of its later entries.
                        Assert.True(p.obstacle_A[i].Active);
                        Assert.False(p.obstacle_B[i].Active);
                    }
                }

                sawMiddle = r == 1;
            }
        }

        Assert.True(sawMiddle);
    }

    [Fact]
    public void Variant_IsDrawnFromAllEntriesOfGroupA()
    {
        (TrackScene t, ObstaclePooling p) = Build(4, 5);
        using (t)
        {
            var seen = new HashSet<int>();
            for (int k = 0; k < 80; k++)
            {
                // Each pass is one past the next mark, so 80 passes make 80 draws.
                t.Ball.Position = new Vector3(0f, 0f, k * 100f + 1f);
                t.Step();
                seen.Add(p.RandomNo);
            }

            Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
        }
    }

    [Fact]
    public void BallFarPastNextPos_PlacesOncePerFrameUntilCaughtUp()
    {
        (TrackScene t, ObstaclePooling p) = Build();
        using (t)
        {
            t.Ball.Position = new Vector3(0f, 0f, 350f);
            t.Step();
            Assert.Equal(100, p.NextPos);
            // NextPos climbs through 100, 200, 300 and 400, one step a frame; 400 is beyond 350,
            // so the last three frames add nothing and Counter stays at 4.
            t.Step(3);
            Assert.Equal(400, p.NextPos);
            t.Step(3);
            Assert.Equal(400, p.NextPos);
            Assert.Equal(4, p.Counter);
        }
    }

    [Fact]
    public void Placement_FollowsTheChosenBall()
    {
        ObstaclePooling? pool = null;
        using var t = new TrackScene((tr, scene) =>
        {
            pool = scene.Create("Pool").Add(new ObstaclePooling { player = tr.Balls });
            foreach (List<SceneObject> g in new[] { pool.obstacle_A, pool.obstacle_B, pool.obstacle_C, pool.obstacle_D, pool.obstacle_E })
            {
                // One entry per group leaves RandomNo no choice but 0.
                g.Add(scene.Create("Set"));
            }
        }, balls: 3);
        // BallNo is the index into player, so the set must land at 40 + 100 = 140.
        t.Settings.SetInt("BallNo", 2);
        t.Balls[2].Position = new Vector3(0f, 0f, 40f);
        t.Step();
        Assert.Equal(140f, pool!.obstacle_A[0].Position.Z);
    }
}
