/*
 * Checks when hurdles start their clips as the ball or player comes near, and which of them move
 * or re-arm. Build places a HuddleAnim at a chosen distance from the ball. BuildFalling nests a
 * ReArmingHuddleAnim inside a set and uses the player as the reference. Each test moves the
 * objects by hand, steps frames, and reads playAnim and the player's PlayCount. Positions must be
 * set before the step that is meant to see them, because the distance is checked once the scene is
 * stepped.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class AnimatedHurdleTests
{
    /// <summary>
    /// Each row holds the class name, trigger distance, clip name and idle clip. A null idle clip
    /// means that nothing plays until the trigger.
    /// </summary>
    public static TheoryData<string, float, string, string?> Members => new()
    {
        { nameof(Huddle_6_1_Anim), 60f, "Huddle_6_1", null },
        { nameof(Huddle_6_2_Anim), 60f, "Huddle_6_2", null },
        { nameof(Huddle_6_3_Anim), 60f, "Huddle_6_3", null },
        { nameof(Huddle_8_1_Anim), 60f, "Huddle_8_1", null },
        { nameof(Huddle_8_2_Anim), 60f, "Huddle_8_2", null },
        { nameof(Huddle_8_3_Anim), 60f, "Huddle_8_3", null },
        { nameof(Huddle_8_4_Anim), 60f, "Huddle_8_4", null },
        { nameof(Huddle_8_5_Anim), 60f, "Huddle_8_5", null },
        { nameof(Huddle_9_1_Anim), 40f, "Huddle_9_1", "Huddle_9_1_0" },
        { nameof(Huddle_9_2_Anim), 50f, "Huddle_9_2", "Huddle_9_2_0" },
        { nameof(Huddle_9_3_Anim), 50f, "Huddle_9_3", "Huddle_9_3_0" },
    };

    /// <summary>
    /// The last arm also takes any name not listed, so a new row in Members needs its own arm here,
    /// or it would silently test Huddle_9_3_Anim.
    /// </summary>
    private static HuddleAnim Make(string member) => member switch
    {
        nameof(Huddle_6_1_Anim) => new Huddle_6_1_Anim(),
        nameof(Huddle_6_2_Anim) => new Huddle_6_2_Anim(),
        nameof(Huddle_6_3_Anim) => new Huddle_6_3_Anim(),
        nameof(Huddle_8_1_Anim) => new Huddle_8_1_Anim(),
        nameof(Huddle_8_2_Anim) => new Huddle_8_2_Anim(),
        nameof(Huddle_8_3_Anim) => new Huddle_8_3_Anim(),
        nameof(Huddle_8_4_Anim) => new Huddle_8_4_Anim(),
        nameof(Huddle_8_5_Anim) => new Huddle_8_5_Anim(),
        nameof(Huddle_9_1_Anim) => new Huddle_9_1_Anim(),
        nameof(Huddle_9_2_Anim) => new Huddle_9_2_Anim(),
        _ => new Huddle_9_3_Anim(),
    };

    /// <summary>
    /// Both keys hold scale one, so playing the clip does not move the hurdle and the distances in
    /// the tests stay as set.
    /// </summary>
    private static Clip Hold(string name) =>
        new(name, false, new AnimationTrack("", TrackProperty.Scale, new Keyframe(0f, Vector3.One), new Keyframe(5f, Vector3.One)));

    private static (TrackScene Track, SceneObject Hurdle, HuddleAnim Anim, AnimationPlayer Player) Build(string member, float z, int balls = 1)
    {
        SceneObject? hurdle = null;
        HuddleAnim? anim = null;
        AnimationPlayer? player = null;
        var track = new TrackScene((t, scene) =>
        {
            // With the ball at z 0, the hurdle's z is also its distance from the ball.
            t.Ball.LocalPosition = new Vector3(0f, 0.5f, 0f);
            hurdle = scene.Create("Hurdle");
            hurdle.LocalPosition = new Vector3(0f, 0f, z);
            player = hurdle.Add(new AnimationPlayer());
            anim = Make(member);
            // The names come from the component itself, so the player holds just the clips that
            // this member will ask for.
            player.AddClip(Hold(anim.Clip));
            if (anim.IdleClip != null)
            {
                player.AddClip(Hold(anim.IdleClip));
            }

            hurdle.Add(anim);
        }, balls: balls);
        return (track, hurdle!, anim!, player!);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Clip_StartsOnce_InTheFirstFrameNearerThanTheTriggerDistance(string member, float distance, string clip, string? idle)
    {
        (TrackScene t, SceneObject _, HuddleAnim a, AnimationPlayer p) = Build(member, distance + 0.25f);
        // For a distance of 60 the hurdle starts at 60.25. Moving the ball to 0.2 leaves 60.05,
        // still too far, and 0.26 leaves 59.99, which triggers.
        using (t)
        {
            t.Step();
            Assert.False(a.playAnim);
            Assert.Equal(idle, p.Current?.Name);
            Assert.Same(t.Ball, a.Player);
            // The ball rolls forward; 6.1 also slides towards it, but the track speed is still 0.
            t.Ball.Position = new Vector3(0f, 0.5f, 0.2f);
            t.Step();
            Assert.False(a.playAnim);
            t.Ball.Position = new Vector3(0f, 0.5f, 0.26f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(clip, p.Current?.Name);
            int plays = p.PlayCount;
            // The ball is now far past the hurdle, and an unchanged count over twenty frames shows
            // that the clip is not started again.
            t.Ball.Position = new Vector3(0f, 0.5f, 300f);
            t.Step(20);
            Assert.Equal(plays, p.PlayCount);
        }
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void HurdleAlreadyInsideTheDistance_OrBehindTheBall_PlaysInItsFirstFrame(string member, float distance, string clip, string? idle)
    {
        _ = idle;
        (TrackScene t, SceneObject _, HuddleAnim a, AnimationPlayer p) = Build(member, distance - 30f - 40f);
        using (t)
        {
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(clip, p.Current?.Name);
        }
    }

    [Fact]
    public void StandingTrack_StillStartsTheClip()
    {
        (TrackScene t, SceneObject _, HuddleAnim a, AnimationPlayer _) = Build(nameof(Huddle_8_3_Anim), 30f);
        using (t)
        {
            // Set before the first frame, so the trigger is shown to depend on distance alone and
            // not on the track moving.
            t.Speed.SpeedManager = 0f;
            t.Step();
            Assert.True(a.playAnim);
        }
    }

    [Fact]
    public void SlidingMember_MovesTowardsTheBallAtTheTrackSpeedPerSecond()
    {
        (TrackScene t, SceneObject h, HuddleAnim _, AnimationPlayer _) = Build(nameof(Huddle_6_1_Anim), 200f);
        using (t)
        {
            t.Step();
            Assert.Equal(200f, h.Position.Z);
            t.Speed.SpeedManager = 25f;
            // Fifty frames make one second at the scene's default rate, so a speed of 25 brings
            // the hurdle from 200 to 175. It stays outside the trigger distance of 60 all the
            // while.
            t.Step(50);
            Assert.Equal(175f, h.Position.Z, 0.01f);
            t.Speed.SpeedManager = 0f;
            t.Step(50);
            Assert.Equal(175f, h.Position.Z, 0.01f);
        }
    }

    [Fact]
    public void OtherMembers_HaveNoMotionOfTheirOwn()
    {
        (TrackScene t, SceneObject h, HuddleAnim _, AnimationPlayer _) = Build(nameof(Huddle_6_2_Anim), 200f);
        using (t)
        {
            t.Speed.SpeedManager = 25f;
            t.Step(50);
            // The same speed and time as for the sliding member, but compared without a tolerance,
            // since not even a small shift is allowed.
            Assert.Equal(200f, h.Position.Z);
        }
    }

    [Fact]
    public void StoredBallHidden_MeasuresFromTheShownBallInstead()
    {
        (TrackScene t, SceneObject _, HuddleAnim a, AnimationPlayer _) = Build(nameof(Huddle_8_1_Anim), 500f, balls: 2);
        using (t)
        {
            t.Step();
            // The first frame stores the shown ball; the component must later notice by itself
            // that this one has been hidden.
            Assert.Same(t.Balls[0], a.Player);
            // The player picks ball 1 and plays on from further up the track; ball 0 stays hidden where it was.
            t.Balls[0].Active = false;
            t.Balls[1].Active = true;
            // Measured from ball 1 the hurdle is 55 away, inside 60, while from hidden ball 0 it
            // is still 500. The clip can therefore only start if the reference has changed.
            t.Balls[1].Position = new Vector3(0f, 0.5f, 445f);
            t.Step();
            Assert.Same(t.Balls[1], a.Player);
            Assert.True(a.playAnim);
        }
    }

    [Fact]
    public void NoBallShown_KeepsTheStoredBall_AndLooksAgainLater()
    {
        (TrackScene t, SceneObject _, HuddleAnim a, AnimationPlayer _) = Build(nameof(Huddle_9_2_Anim), 500f, balls: 2);
        using (t)
        {
            t.Step();
            t.Balls[0].Active = false;
            // With no ball shown the old reference is kept and not cleared. At 500 away it does
            // not trigger.
            t.Step(5);
            Assert.Same(t.Balls[0], a.Player);
            Assert.False(a.playAnim);
            t.Balls[1].Active = true;
            // Leaves 40 to the hurdle, within this member's distance of 50, so the new ball is
            // found and the clip started in one frame.
            t.Balls[1].Position = new Vector3(0f, 0.5f, 460f);
            t.Step();
            Assert.Same(t.Balls[1], a.Player);
            Assert.True(a.playAnim);
        }
    }

    /// <summary>
    /// Builds a set that holds a hurdle, which in turn holds the falling block. The hurdle sits 30
    /// further along than its set, so a test can tell which of the two the distance is measured
    /// from.
    /// </summary>
    private static (TrackScene Track, SceneObject Set, SceneObject Child, ReArmingHuddleAnim Anim, AnimationPlayer Player) BuildFalling(bool ten, float setZ)
    {
        SceneObject? set = null;
        SceneObject? child = null;
        ReArmingHuddleAnim? anim = null;
        AnimationPlayer? player = null;
        var track = new TrackScene((t, scene) =>
        {
            t.Player.LocalPosition = Vector3.Zero;
            set = scene.Create("Set");
            set.LocalPosition = new Vector3(0f, 0f, setZ);
            SceneObject hurdle = set.AddChild("Hurdle");
            hurdle.LocalPosition = new Vector3(2f, 0f, 30f);
            child = hurdle.AddChild("Block");
            child.LocalPosition = new Vector3(0f, 20f, 0f);
            hurdle.AddChild("Second").LocalPosition = new Vector3(0f, 5f, 0f);
            anim = ten ? new Huddle_10_Anim() : new Huddle_7_Anim();
            player = hurdle.Add(new AnimationPlayer());
            // Drops the block from height 20 to 0.5 in half a second. The keys are local to the
            // hurdle, but set and hurdle stay at height 0, so local and world heights agree.
            player.AddClip(new Clip(anim.Clip, false, new AnimationTrack("Block", TrackProperty.Position, new Keyframe(0f, new Vector3(0f, 20f, 0f)), new Keyframe(0.5f, new Vector3(0f, 0.5f, 0f)))));
            hurdle.Add(anim);
        });
        return (track, set!, child!, anim!, player!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingMember_PlaysWhenItsSetIsWithinFiftyOfPlayer_MeasuredFromTheParent(bool ten)
    {
        (TrackScene t, SceneObject set, SceneObject child, ReArmingHuddleAnim a, AnimationPlayer p) = BuildFalling(ten, 50f);
        using (t)
        {
            Assert.Equal(ten ? "Huddle_10" : "Huddle_7", a.Clip);
            t.Step();
            Assert.False(a.playAnim);
            Assert.Same(t.Player, a.Player);
            // The hurdle itself is still 79.99 away at this point, so a start proves that its
            // parent is the one measured.
            set.Position = new Vector3(0f, 0f, 49.99f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(1, p.PlayCount);
            // Forty frames last 0.8 s, longer than the clip, so the block has landed; the
            // unchanged count shows it was not started twice.
            t.Step(40);
            Assert.Equal(0.5f, child.Position.Y, 0.001f);
            Assert.Equal(1, p.PlayCount);
        }
    }

    [Fact]
    public void FallingMember_ExactlySixtyBehind_DoesNotRearm_JustBeyondItDoes()
    {
        (TrackScene t, SceneObject set, SceneObject child, ReArmingHuddleAnim a, AnimationPlayer p) = BuildFalling(false, 10f);
        using (t)
        {
            // The set begins at 10, well inside 50, so the clip starts in the first frame and has
            // finished by the end of these forty.
            t.Step(40);
            Assert.True(a.playAnim);
            // The re-arm limit is strict: at exactly -60 nothing changes, and 0.01 further back it
            // does.
            set.Position = new Vector3(0f, 0f, -60f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(1, p.PlayCount);
            set.Position = new Vector3(0f, 0f, -60.01f);
            t.Step();
            // Re-armed with the block back at height 20; still far behind, it is started again in every later frame.
            Assert.False(a.playAnim);
            Assert.Equal(20f, child.Position.Y);
            Assert.Equal(2f, child.Position.X);
            // The hurdle's offset of 30 added to the set's -60.01 gives -30.01; re-arming restores
            // the block within its parent and leaves the set where it is.
            Assert.Equal(-30.01f, child.Position.Z, 0.001f);
            t.Step(10);
            // One play from the start plus one in each of these ten frames. The set is nearer than
            // 50 by signed distance and also beyond the re-arm limit, so both rules apply in each
            // frame.
            Assert.Equal(11, p.PlayCount);
            // The clip, restarted each frame, holds the block near its first key.
            Assert.InRange(child.Position.Y, 19f, 20f);
        }
    }

    [Fact]
    public void FallingMember_MovedAheadAgain_PlaysOnceMoreWhenItsSetComesNear()
    {
        (TrackScene t, SceneObject set, SceneObject child, ReArmingHuddleAnim a, AnimationPlayer p) = BuildFalling(true, 10f);
        using (t)
        {
            t.Step(40);
            set.Position = new Vector3(0f, 0f, -100f);
            t.Step(3);
            // Several starts have happened while far behind, so the later checks compare with this
            // count and not with a fixed number.
            int plays = p.PlayCount;
            set.Position = new Vector3(0f, 0f, 300f);
            // At 300 ahead neither rule applies, so the hurdle waits, armed, without playing.
            t.Step(5);
            Assert.Equal(plays, p.PlayCount);
            Assert.False(a.playAnim);
            set.Position = new Vector3(0f, 0f, 40f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(plays + 1, p.PlayCount);
            // Just after the start the block is near the top again, so nothing of the earlier fall
            // has carried over.
            Assert.InRange(child.Position.Y, 19f, 20f);
        }
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Clip_AtExactlyTheTriggerDistance_WaitsUntilNearer(string member, float distance, string clip, string? idle)
    {
        _ = idle;
        (TrackScene t, SceneObject hurdle, HuddleAnim a, AnimationPlayer p) = Build(member, distance);
        using (t)
        {
            // The hurdle stands exactly at the trigger distance for three frames; the comparison
            // is strict, so equality must not start the clip.
            t.Step(3);
            Assert.False(a.playAnim);
            // The current clip may be the idle one or none at all, depending on the member, so
            // only the trigger clip is ruled out.
            Assert.NotEqual(clip, p.Current?.Name);

            t.Ball.Position = new Vector3(0f, 0.5f, 0.01f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(clip, p.Current?.Name);
            // The track speed is still 0, so even the sliding member has not moved, and only the
            // ball's 0.01 closed the gap.
            Assert.Equal(distance, hurdle.Position.Z);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingMember_SetAtExactlyFiftyFromPlayer_WaitsUntilNearer(bool ten)
    {
        (TrackScene t, SceneObject set, SceneObject _, ReArmingHuddleAnim a, AnimationPlayer p) = BuildFalling(ten, 50f);
        using (t)
        {
            t.Step(3);
            Assert.False(a.playAnim);
            // A count of zero also shows that these members play no idle clip while they wait.
            Assert.Equal(0, p.PlayCount);

            set.Position = new Vector3(0f, 0f, 49.99f);
            t.Step();
            Assert.True(a.playAnim);
            Assert.Equal(1, p.PlayCount);
        }
    }
}
