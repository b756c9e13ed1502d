/*
 * Drives the moving walls, surfaces and decorations frame by frame in a small TrackScene and
 * compares where they end up. BuildLoop sets up three walls and three surfaces that slide and are
 * put back in front by a RunnerWallSurfaceManager; BuildOne puts a single component on a lone
 * object. The speed manager's own hooks are off, so a test sets SpeedManager itself, and pieces
 * stand until it does. At the default 50 frames a second a step lasts 0.02 s, which is where most
 * expected distances come from.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class WallTests
{
    /// <summary>
    /// Needs at least three wall positions, as the loop reads wallZ[0] to wallZ[2]; the surfaces
    /// always start at 0, 84 and 168. The callback runs while the TrackScene constructor loads the
    /// scene, so both lists are filled when this returns. The caller disposes the track.
    /// </summary>
    private static (TrackScene Track, List<SceneObject> Walls, List<SceneObject> Surfaces) BuildLoop(params float[] wallZ)
    {
        var walls = new List<SceneObject>();
        var surfaces = new List<SceneObject>();
        var track = new TrackScene((t, scene) =>
        {
            for (int k = 0; k < 3; k++)
            {
                SceneObject w = scene.Create("Wall" + k);
                w.LocalPosition = new Vector3(5f, 1f, wallZ[k]);
                w.Add(new RunnerMoveWallSurface());
                walls.Add(w);
                SceneObject s = scene.Create("Surface" + k);
                s.LocalPosition = new Vector3(0f, -0.5f, k * 84f);
                s.Add(new RunnerMoveWallSurface());
                surfaces.Add(s);
            }

            // The manager gets the very lists the tests hold. Their order is the order of the
            // chain, with the last piece standing before the first.
            scene.Create("Loop").Add(new RunnerWallSurfaceManager { Wall = walls, Surface = surfaces });
        });
        return (track, walls, surfaces);
    }

    [Fact]
    public void Pieces_SlideTowardsTheBall_BySpeedTimesTheStep()
    {
        (TrackScene t, List<SceneObject> walls, List<SceneObject> _) = BuildLoop(0f, 84f, 168f);
        using (t)
        {
            // This step comes before a speed is set and must leave the wall at 84, or the sum
            // below would be off.
            t.Step();
            t.Speed.SpeedManager = 25f;
            t.Step(10);
            // 25 units a second × 10 steps × 0.02 s = 5 units towards the ball.
            Assert.Equal(84f - 5f, walls[1].Position.Z, 0.001f);
            t.Speed.SpeedManager = 0f;
            t.Step(10);
            Assert.Equal(84f - 5f, walls[1].Position.Z, 0.001f);
            t.Speed.SpeedManager = 25f;
            // The track is stopped in two separate ways: first by a speed of 0, now by a halted
            // clock at full speed. Neither may move the wall from 79.
            t.Host.Game.Clock.TimeScale = 0f;
            t.Step(10);
            Assert.Equal(84f - 5f, walls[1].Position.Z, 0.001f);
        }
    }

    [Fact]
    public void PieceAtExactlyMinus84_StaysPut_JustBelowIsPut84AheadOfTheOneBeforeIt()
    {
        (TrackScene t, List<SceneObject> walls, List<SceneObject> _) = BuildLoop(-84f, 0f, 84f);
        using (t)
        {
            t.Step();
            Assert.Equal(-84f, walls[0].Position.Z);
            // Just past the limit, wall 0 goes behind its predecessor in the ring, wall 2 at 84,
            // so it lands on 84 + 84 = 168. Its x and y must come through unchanged.
            walls[0].Position = new Vector3(5f, 1f, -84.01f);
            t.Step();
            Assert.Equal(new Vector3(5f, 1f, 168f), walls[0].Position);
        }
    }

    [Fact]
    public void AllThreeBehind_AreMovedInOneStep_EachAfterTheOneMovedBeforeIt()
    {
        (TrackScene t, List<SceneObject> walls, List<SceneObject> _) = BuildLoop(-100f, -200f, -300f);
        using (t)
        {
            t.Step();
            // 0 after 2 (−300 + 84), 1 after the moved 0, 2 after the moved 1.
            Assert.Equal(-216f, walls[0].Position.Z);
            // -216 + 84 = -132, and from there -132 + 84 = -48. Walls 0 and 1 are still below -84
            // afterwards, so a step moves a piece once and does not repeat until it is in range.
            Assert.Equal(-132f, walls[1].Position.Z);
            Assert.Equal(-48f, walls[2].Position.Z);
        }
    }

    [Fact]
    public void RunningTrack_KeepsBothChainsUnbroken_252UnitsLong()
    {
        (TrackScene t, List<SceneObject> walls, List<SceneObject> surfaces) = BuildLoop(0f, 84f, 168f);
        using (t)
        {
            t.Speed.SpeedManager = 25f;
            // 3000 steps of 0.5 units make 1500 units, enough for about 17 moves to the front in
            // each chain, so rounding errors that build up from move to move would show.
            for (int i = 0; i < 3000; i++)
            {
                t.Step();
                foreach (List<SceneObject> chain in new[] { walls, surfaces })
                {
                    // Sorted by z, because the list order stops matching the order along the track
                    // once a piece has leapt ahead.
                    float[] z = chain.Select(static o => o.Position.Z).OrderBy(static v => v).ToArray();
                    Assert.Equal(84f, z[1] - z[0], 0.01f);
                    Assert.Equal(84f, z[2] - z[1], 0.01f);
                    // The rearmost piece may sink one step of 0.5 past -84, hence -84.5. When it
                    // leaps, the next one is 84 ahead of it and so not above 0.
                    Assert.InRange(z[0], -84.5f, 0.01f);
                }
            }

            Assert.All(surfaces, static s => Assert.Equal(new Vector2(0f, -0.5f), new Vector2(s.Position.X, s.Position.Y)));
        }
    }

    /// <summary>
    /// The caller makes the component, so its fields are set before it joins the scene and it comes
    /// back with its own type. obj is filled by the callback during construction, which is why it
    /// can be returned as not null.
    /// </summary>
    private static (TrackScene Track, SceneObject Obj, T Component) BuildOne<T>(T component, Vector3 at)
        where T : Behaviour
    {
        SceneObject? obj = null;
        var track = new TrackScene((_, scene) =>
        {
            obj = scene.Create("Deco");
            obj.LocalPosition = at;
            obj.Add(component);
        });
        return (track, obj!, component);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 2.9f)]
    [InlineData(true, 17f)]
    public void BobbingWall_StaysNearItsLimits_AtRandomSpeeds(bool high, float startY)
    {
        // The two components differ in limits and pace: RunnerWallPos swings between -3 and 3 at 1
        // to 2 units a second, RunnerWallPos1 between 16.7 and 17.4 at 0.5 to 1.
        Behaviour c = high ? new RunnerWallPos1() : new RunnerWallPos();
        (TrackScene t, SceneObject o, Behaviour _) = BuildOne(c, new Vector3(6f, startY, 40f));
        using (t)
        {
            float Speed() => c is RunnerWallPos1 p1 ? p1.speed : ((RunnerWallPos)c).speed;
            t.Step();
            // All three rows start inside the limits, and there the first speed must be negative:
            // the wall sets off downwards.
            Assert.InRange(Speed(), high ? -1f : -2f, high ? -0.5f : -1f);
            float min = float.MaxValue;
            float max = float.MinValue;
            var speeds = new HashSet<float>();
            // 20000 steps are 400 s. Even at its slowest the low wall crosses its 6 units in 6 s,
            // so it turns more than 60 times and has ample chance to show over ten different
            // speeds.
            for (int i = 0; i < 20000; i++)
            {
                t.Step();
                float y = o.Position.Y;
                min = Math.Min(min, y);
                max = Math.Max(max, y);
                float s = Speed();
                speeds.Add(s);
                Assert.InRange(MathF.Abs(s), high ? 0.5f : 1f, high ? 1f : 2f);
            }

            float top = high ? 17.4f : 3f;
            float bottom = high ? 16.7f : -3f;
            // The furthest a wall can overshoot before it turns is its top speed times one step:
            // 0.04 for the low wall, 0.02 for the high one.
            float step = (high ? 1f : 2f) * 0.02f;
            // The range has a lower end too: the wall must really get to its limit, not merely
            // stay under it.
            Assert.InRange(max, top, top + step + 1e-4f);
            Assert.InRange(min, bottom - step - 1e-4f, bottom);
            Assert.True(speeds.Count > 10);
            Assert.Equal(6f, o.Position.X);
        }
    }

    [Theory]
    [InlineData(false, 5f, -2f, -1f)]
    [InlineData(false, -5f, 1f, 2f)]
    [InlineData(true, 20f, -1f, -0.5f)]
    [InlineData(true, 10f, 0.5f, 1f)]
    public void BobbingWallBeyondALimit_HeadsBackAtOnce_WithAFreshSpeedEveryStep(bool high, float startY, float lo, float hi)
    {
        Behaviour c = high ? new RunnerWallPos1() : new RunnerWallPos();
        (TrackScene t, SceneObject o, Behaviour _) = BuildOne(c, new Vector3(0f, startY, 0f));
        using (t)
        {
            float Speed() => c is RunnerWallPos1 p1 ? p1.speed : ((RunnerWallPos)c).speed;
            var seen = new HashSet<float>();
            // Ten steps are few enough to stay beyond the limit throughout: from 5 the low wall
            // sinks at most 10 × 0.04 = 0.4, to 4.6, still above 3. So each step finds it outside
            // and has to draw a speed pointing back.
            for (int i = 0; i < 10; i++)
            {
                t.Step();
                Assert.InRange(Speed(), lo, hi);
                seen.Add(Speed());
            }

            Assert.True(seen.Count > 1);
            // The sign of the expected speed tells which way the wall must have gone.
            Assert.True(lo < 0 ? o.Position.Y < startY : o.Position.Y > startY);
        }
    }

    [Fact]
    public void RotateObject1_TurnsEveryFrame_WhateverTheSpeed()
    {
        (TrackScene t, SceneObject o, RotateObject1 _) = BuildOne(new RotateObject1 { speed_y = 90f }, Vector3.Zero);
        using (t)
        {
            // 50 steps are one second, so 90 degrees. The track's speed is left unset here, which
            // shows that this component does not wait for it.
            t.Step(50);
            Assert.Equal(90f, o.LocalEuler.Y, 0.05f);
        }
    }

    [Fact]
    public void RotateObject1_TurnsAboutItsOwnAxesInTheOrderXThenYThenZ()
    {
        (TrackScene t, SceneObject o, RotateObject1 _) = BuildOne(new RotateObject1 { speed_x = 50f, speed_y = 50f, speed_z = 50f }, Vector3.Zero);
        using (t)
        {
            t.Step();
            float a = 50f * t.Host.FrameTime;
            Quaternion expected = Quaternion.Identity;
            // Concatenate applies its first argument first, so putting the new turn there makes it
            // a turn about the object's own axes rather than the world's.
            expected = Quaternion.Concatenate(Velmora.Engine.VectorMath.Euler(a, 0f, 0f), expected);
            expected = Quaternion.Concatenate(Velmora.Engine.VectorMath.Euler(0f, a, 0f), expected);
            expected = Quaternion.Concatenate(Velmora.Engine.VectorMath.Euler(0f, 0f, a), expected);
            Assert.True(Quaternion.Dot(expected, o.LocalRotation) > 0.999999f);
        }
    }

    [Theory]
    [InlineData(0f, 45f, 0f, 60)]
    [InlineData(0f, 120f, 30f, 600)]
    [InlineData(50f, -70f, 220f, 3600)]
    public void RotateObject1_TurningOnceAFrame_KeepsWithTheThreeTurnsOfEveryFrame(float x, float y, float z, int frames)
    {
        (TrackScene t, SceneObject o, RotateObject1 _) = BuildOne(new RotateObject1 { speed_x = x, speed_y = y, speed_z = z }, Vector3.Zero);
        using (t)
        {
            // This object is in no scene, so nothing but the loop below turns it.
            var reference = new SceneObject("Reference");
            Quaternion start = o.LocalRotation;
            // Frame lengths cycle through 1/60, 1/50 and 1/75 s, together 0.05 s for three frames;
            // 3600 frames thus cover 60 s of turning, in which small errors of a combined turn
            // would add up.
            for (int i = 0; i < frames; i++)
            {
                // A window run's frame times vary, so the frame's turn is made again whenever they do.
                float dt = (i % 3) switch { 0 => 1f / 60f, 1 => 1f / 50f, _ => 1f / 75f };
                t.Host.Game.Frame(dt);
                reference.Rotate(new Vector3(x * dt, 0f, 0f));
                reference.Rotate(new Vector3(0f, y * dt, 0f));
                reference.Rotate(new Vector3(0f, 0f, z * dt));
            }

            Assert.Equal(Quaternion.Identity, start);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(reference.LocalRotation, o.LocalRotation)) > 0.99999f, reference.LocalRotation + " " + o.LocalRotation);
        }
    }

    [Fact]
    public void RotateObject_StandsStillWhileTheTrackStands_AndTurnsAtItsRateAtAnySpeed()
    {
        (TrackScene t, SceneObject o, RotateObject _) = BuildOne(new RotateObject { speed_z = 45f }, Vector3.Zero);
        using (t)
        {
            t.Step(50);
            Assert.Equal(Quaternion.Identity, o.LocalRotation);
            // A speed of 0.01 already gives the full 45 degrees in a second, and 25 gives just 45
            // more. The track's speed acts as a switch for this component, not as a factor.
            t.Speed.SpeedManager = 0.01f;
            t.Step(50);
            Assert.Equal(45f, o.LocalEuler.Z, 0.05f);
            t.Speed.SpeedManager = 25f;
            t.Step(50);
            Assert.Equal(90f, o.LocalEuler.Z, 0.05f);
        }
    }

    [Fact]
    public void Decorations_StopWithTheGameClock()
    {
        (TrackScene t, SceneObject o, RotateObject1 _) = BuildOne(new RotateObject1 { speed_x = 30f }, Vector3.Zero);
        using (t)
        {
            t.Host.Game.Clock.TimeScale = 0f;
            t.Step(50);
            Assert.Equal(Quaternion.Identity, o.LocalRotation);
        }
    }

    [Fact]
    public void SidewaysSwing_RunsBetweenMinusValueAndValue()
    {
        (TrackScene t, SceneObject o, MoveLeftRight m) = BuildOne(new MoveLeftRight { LeftRight = true, Speed = 4f, Value = 3f }, new Vector3(0f, 7f, 20f));
        using (t)
        {
            float min = 0f;
            float max = 0f;
            // A step is 4 × 0.02 = 0.08 units, so 1000 steps travel 80 units, more than six full
            // swings of 12. The same 0.08 is the overshoot allowed past either end.
            for (int i = 0; i < 1000; i++)
            {
                t.Step();
                min = Math.Min(min, o.Position.X);
                max = Math.Max(max, o.Position.X);
                Assert.Equal(7f, o.Position.Y);
            }

            Assert.InRange(max, 3f, 3f + 0.08f + 1e-4f);
            Assert.InRange(min, -3f - 0.08f - 1e-4f, -3f);
            // SpeedController holds the direction of the swing, so it must be 1 or -1 at any
            // moment.
            Assert.True(m.SpeedController is 1f or -1f);
        }
    }

    [Fact]
    public void BothFlags_SwingSidewaysOnly()
    {
        (TrackScene t, SceneObject o, MoveLeftRight _) = BuildOne(new MoveLeftRight { LeftRight = true, UpDown = true, Speed = 2f, Value = 3f }, new Vector3(0f, 1f, 0f));
        using (t)
        {
            t.Step(10);
            Assert.Equal(1f, o.Position.Y);
            // 2 × 0.02 × 10 = 0.4 sideways while the height stays: with both flags set, LeftRight
            // wins.
            Assert.Equal(0.4f, o.Position.X, 0.001f);
        }
    }

    [Fact]
    public void VerticalSwing_RunsBetweenZeroAndValue_AndHeadsUpFromBelowZero()
    {
        (TrackScene t, SceneObject o, MoveLeftRight m) = BuildOne(new MoveLeftRight { UpDown = true, Speed = 2f, Value = 4f, SpeedController = -1f }, new Vector3(0f, -1f, 0f));
        using (t)
        {
            t.Step();
            // The wall starts below zero and heading down; one step must turn it round, or it
            // would sink without end.
            Assert.Equal(1f, m.SpeedController);
            // At 0.04 a step the climb from -1 to 0 takes about 25 steps. The extremes are
            // collected after that, so the start below zero does not count as part of the swing.
            t.Step(100);
            float min = float.MaxValue;
            float max = float.MinValue;
            for (int i = 0; i < 2000; i++)
            {
                t.Step();
                min = Math.Min(min, o.Position.Y);
                max = Math.Max(max, o.Position.Y);
            }

            // The 0.05 leaves room for one step of 0.04 past either end.
            Assert.InRange(max, 4f, 4.05f);
            Assert.InRange(min, -0.05f, 0f);
        }
    }

    [Fact]
    public void NeitherFlag_StandsStill()
    {
        (TrackScene t, SceneObject o, MoveLeftRight _) = BuildOne(new MoveLeftRight { Speed = 2f, Value = 4f }, new Vector3(1f, 2f, 3f));
        using (t)
        {
            t.Step(20);
            Assert.Equal(new Vector3(1f, 2f, 3f), o.Position);
        }
    }
}
