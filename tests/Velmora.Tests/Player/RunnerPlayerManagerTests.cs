/*
 * Checks the ball during a run: steering by touch, forward speed, rolling, the camera rig that
 * trails it, and what happens on contact with pickups and hazards. Steering and rolling forward
 * need Play first; a touch made with Press holds until Release. Contacts are made either by laying
 * objects ahead and running frames until the ball meets them, or by handing a tagged object
 * straight to OnContact. Most results are read after one further Step, which gives sounds and
 * removals a frame to take effect. A run starts with one heart, and the expected heart counts
 * build on that.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Player;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Player;

[Collection(GamePlayCollection.Name)]
public sealed class RunnerPlayerManagerTests
{
    /// <summary>
    /// The two screen edges, at one height. A finger there aims beyond the track, so the ball ends
    /// at the side limit of 4.
    /// </summary>
    private static readonly Vector2 FarLeft = new(0f, 1300f);
    private static readonly Vector2 FarRight = new(Canvas.Width, 1300f);

    [Theory]
    [InlineData(30f, -1)]
    [InlineData(60f, -1)]
    [InlineData(30f, 1)]
    [InlineData(60f, 1)]
    public void FingerFarToOneSide_BallSlidesAtMost15PerSecond_AndStopsAtTheSideLimit(float fps, int side)
    {
        using var f = new GamePlayFixture(fps);
        f.Play();
        f.Host.Touch.Press(side < 0 ? FarLeft : FarRight);
        // The allowed slide shrinks with the frame time: at 15 per second it is 0.5 a frame at 30
        // fps and 0.25 at 60 fps.
        float dt = 1f / fps;
        float last = f.Ball.Position.X;
        bool reached = false;
        for (int i = 0; i < (int)(2f * fps); i++)
        {
            f.Step();
            float x = f.Ball.Position.X;
            // The small margin only absorbs float rounding.
            Assert.True(MathF.Abs(x - last) <= RunnerPlayerManager.SteerSpeed * dt + 1e-4f, "slid " + MathF.Abs(x - last) + " in one frame");
            Assert.InRange(x, -4f, 4f);
            // Exact equality is meant: the limit must be hit as 4 itself, not merely approached.
            reached |= x == side * 4f;
            last = x;
        }

        Assert.True(reached);
        Assert.Equal(side * 4f, f.Ball.Position.X);
        Assert.True(f.Player.IsPressed);
    }

    [Fact]
    public void FingerHeldStill_TargetFollowsTheCamera_BallReachesIt()
    {
        using var f = new GamePlayFixture();
        f.Play();
        // Right of the centre, but near enough that the target lies inside the track.
        f.Host.Touch.Press(new Vector2(Canvas.Width * 0.65f, 1300f));
        f.RunSeconds(1.5f);
        float x = f.Ball.Position.X;
        // The upper bound excludes a ball stopped by the side limit, the lower one a ball that
        // hardly steered.
        Assert.InRange(x, 0.5f, 3.99f);

        // The camera swings with the ball and shifts the target, so the ball rests only where both
        // agree. Thirty more frames show that it has settled there.
        f.Step(30);
        Assert.Equal(x, f.Ball.Position.X, 3);
    }

    [Fact]
    public void ReleasingTheTouch_StopsSteeringAtOnce_BallRunsStraightOn()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Host.Touch.Press(FarRight);
        f.Step(10);
        f.Host.Touch.Release();
        // This frame takes in the release, so the position is read only after it; from then on X
        // may not change at all.
        f.Step();
        float x = f.Ball.Position.X;
        float z = f.Ball.Position.Z;
        Assert.False(f.Player.IsPressed);

        f.Step(30);
        Assert.Equal(x, f.Ball.Position.X);
        Assert.True(f.Ball.Position.Z > z);
    }

    /// <summary>
    /// Without Play the ball stands still, so the limit must hold even when nothing steers: 5
    /// becomes 4 and -7 becomes -4.
    /// </summary>
    [Fact]
    public void BallOutsideTheTrack_IsPutBackInTheSameFrame_EvenStandingStill()
    {
        using var f = new GamePlayFixture();
        f.Ball.Position = f.Ball.Position with { X = 5f };
        f.Step();
        Assert.Equal(4f, f.Ball.Position.X);

        f.Ball.Position = f.Ball.Position with { X = -7f };
        f.Step();
        Assert.Equal(-4f, f.Ball.Position.X);
    }

    [Fact]
    public void AtSpeedZero_TouchesChangeIsPressed_ButNothingSteers()
    {
        using var f = new GamePlayFixture();
        SceneObject anchor = f.Named("CameraPos");
        f.Host.Touch.Press(FarRight);
        // Twenty frames with the finger at the edge would move a running ball clearly, so a zero
        // offset means that steering is off.
        f.Step(20);

        Assert.True(f.Player.IsPressed);
        Assert.Equal(0f, f.Ball.Position.X);
        Assert.Equal(0f, anchor.Position.X);

        f.Host.Touch.Release();
        f.Step();
        Assert.False(f.Player.IsPressed);
    }

    [Fact]
    public void TapBeganAndEndedInOneFrame_LeavesIsPressedFalse()
    {
        using var f = new GamePlayFixture();
        f.Host.Touch.Tap(new Vector2(540f, 1500f));
        f.Step();
        Assert.False(f.Player.IsPressed);
    }

    [Fact]
    public void CameraAnchor_SwingsThirtyPercentOfTheBallsOffset_WhileRunning()
    {
        using var f = new GamePlayFixture();
        SceneObject anchor = f.Named("CameraPos");
        f.Play();
        f.Host.Touch.Press(FarLeft);
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // With the ball at the left limit of -4 the anchor stands at -1.2.
            Assert.Equal(f.Ball.Position.X * 0.3f, anchor.Position.X, 4);
        }

        // Needs the ball beyond about -1.67, so the loop cannot have passed on zeros alone.
        Assert.True(anchor.Position.X < -0.5f);
    }

    [Fact]
    public void CameraRig_StaysEightBehindTheBall_ReferenceTwelveBehind_CameraAtHeight4Point5()
    {
        using var f = new GamePlayFixture();
        SceneObject rig = f.Named("CameraRig");
        SceneObject reference = f.Scene.FindTagged("Player")!;
        Camera camera = f.Scene.MainCamera!;
        f.Play();
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            Assert.Equal(f.Ball.Position.Z - 8f, rig.Position.Z, 4);
            // Twelve behind the ball is four behind the rig, which is the parent of this object.
            Assert.Equal(f.Ball.Position.Z - 12f, reference.Position.Z, 4);
        }

        Assert.Equal("MainCamera", camera.Owner.Tag);
        Assert.Equal(4.5f, camera.Owner.Position.Y, 4);
        Assert.False(camera.Orthographic);
        // The camera hangs below CameraPos and that below the rig, so it takes the sideways swing
        // from one and the forward travel from the other.
        Assert.Same(f.Named("CameraPos"), camera.Owner.Parent);
        Assert.Same(rig, f.Named("CameraPos").Parent);
        Assert.Same(rig, reference.Parent);
    }

    [Fact]
    public void BallRolls_ByMoving_ItsDrawingTurns_TheObjectDoesNot()
    {
        using var f = new GamePlayFixture();
        MeshRenderer mesh = f.Ball.Get<MeshRenderer>()!;
        f.Play();
        f.RunSeconds(0.5f);

        Assert.NotEqual(Quaternion.Identity, mesh.VisualRotation);
        Assert.Equal(Quaternion.Identity, f.Ball.Rotation);
        Assert.True(mesh.CastsShadow);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void BallRolls_WithoutSlipping_ItsTopTurningForwardByTheDistanceOverItsRadius(float fps)
    {
        using var f = new GamePlayFixture(fps);
        MeshRenderer mesh = f.Ball.Get<MeshRenderer>()!;
        float radius = f.Ball.Get<BallRoll>()!.Radius;
        float startZ = f.Ball.Position.Z;
        f.Play();
        f.RunSeconds(0.6f);

        // Rolling without slipping turns the ball by distance over radius, in radians. The top (0,
        // 1, 0) then points to (0, cos, sin): after a quarter turn it faces straight ahead along
        // Z.
        float turn = (f.Ball.Position.Z - startZ) / radius;
        Assert.True(turn > 1f);
        Vector3 top = Vector3.Transform(Vector3.UnitY, mesh.VisualRotation);
        Assert.Equal(0f, top.X, 3);
        Assert.Equal(MathF.Cos(turn), top.Y, 2);
        Assert.Equal(MathF.Sin(turn), top.Z, 2);

        // A jump (a scene putting the ball back) is no roll.
        Quaternion before = mesh.VisualRotation;
        // At 25 per second even a 30 fps frame covers less than one unit, so 50 in one frame
        // cannot be rolling. The drawing must keep its exact rotation, without even the frame's
        // normal travel added.
        f.Ball.Position += new Vector3(0f, 0f, 50f);
        f.Step();
        Assert.Equal(before, mesh.VisualRotation);
    }

    [Theory]
    [InlineData(1000f, 1)]
    [InlineData(80f, -1)]
    public void SteeringRolls_TheTopTowardsTheSideTheBallGoes(float fingerX, int side)
    {
        // The high rate keeps the turn of one frame small, so the sign of the top's X tells the
        // direction of the lean.
        using var f = new GamePlayFixture(fps: 240f);
        MeshRenderer mesh = f.Ball.Get<MeshRenderer>()!;
        f.Play();
        f.RunSeconds(0.3f);
        f.Host.Touch.Press(new Vector2(fingerX, 1300f));
        // Gets the slide under way; at 15 per second five frames cover about 0.3, far from the
        // side limit.
        f.Step(5);

        Quaternion before = mesh.VisualRotation;
        Vector3 from = f.Ball.Position;
        f.Step();
        Vector3 moved = f.Ball.Position - from;
        Assert.Equal(side, Math.Sign(moved.X));
        // The frame's own turn, as the world sees it: the top leans the way the ball slid.
        Quaternion frameTurn = mesh.VisualRotation * Quaternion.Inverse(before);
        Assert.Equal(side, Math.Sign(Vector3.Transform(Vector3.UnitY, frameTurn).X));
        // Each way by the distance over the radius: a turn about x, then one about z.
        float radius = f.Ball.Get<BallRoll>()!.Radius;
        float halfTurns = MathF.Cos(moved.Z / radius / 2f) * MathF.Cos(moved.X / radius / 2f);
        // The W of two combined turns about perpendicular axes is the product of their half-angle
        // cosines, whichever turn comes first. The absolute value is taken because a quaternion
        // and its negative are the same rotation.
        Assert.Equal(halfTurns, MathF.Abs(frameTurn.W), 0.0002f);
        f.Host.Touch.Release();
    }

    [Fact]
    public void Diamond_TakenByTheBall_PlaysTheHeartSound()
    {
        using var f = new GamePlayFixture();
        f.Play();
        SceneObject diamond = f.LayAhead(f.Templates.Diamond, 4f, y: 0.25f);
        f.RunUntil(() => f.Score.DiamondValue == 1, 2f);
        f.Step();

        // Diamonds share their sound with lives, so both CoinSound and DiamondSound must stay
        // silent.
        Assert.Equal(1, f.Played("HeartSound"));
        Assert.Equal(0, f.Played("CoinSound"));
        Assert.Equal(0, f.Played("DiamondSound"));
        Assert.True(diamond.Removed);
        Assert.Equal("x1", f.Label("DiamondsText").Text);
    }

    [Fact]
    public void Coin_TakenByTheBall_PlaysTheCoinSound_ShowsTheEffect_RemovesTheCoin()
    {
        using var f = new GamePlayFixture();
        f.Play();
        SceneObject coin = f.LayAhead(f.Templates.Coin, 4f, y: 1f);
        f.RunUntil(() => f.Score.CoinValue == 1, 2f);

        // The effect must exist in the very frame that counts the coin; the sound and the removal
        // are checked one frame later.
        Assert.Equal(1, f.CountNamed("CoinEffect"));
        f.Step();
        Assert.True(coin.Removed);
        Assert.Equal(1, f.Played("CoinSound"));
        Assert.Equal("x1", f.Label("CoinsText").Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EnemyContact_HidesPauseButton_StopsTheRun_CrashSoundAndEffectOnce(int hazards)
    {
        using var f = new GamePlayFixture();
        f.Play();
        if (hazards == 1)
        {
            f.Enemy(5f);
        }
        else
        {
            // Equally far ahead and 0.3 to either side, so the ball reaches both together.
            f.Enemy(5f, -0.3f);
            f.Enemy(5f, 0.3f);
        }

        f.RunUntil(() => f.RGM.GameOver, 2f);

        Assert.False(f.Shown("PauseButton"));
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.False(f.Ball.Get<MeshRenderer>()!.Enabled);
        Assert.False(f.BallBox.Enabled);
        // The engine reports no pair whose volume an earlier callback of the same step switched off,
        // so the second hazard may not reach the handler; when it does, it takes a heart but makes no sound.
        Assert.True(f.Score.HeartValue <= 0);
        f.Step();
        Assert.Equal(1, f.Played("GameOverSound"));
        Assert.Equal(1, f.CountNamed("CrashEffect"));
        SceneObject effect = f.Named("CrashEffect");
        // The effect appears one unit behind the ball.
        Assert.Equal(f.Ball.Position.Z - 1f, effect.Position.Z, 3);

        // The effect must clean itself up within about two seconds.
        f.RunSeconds(2.1f);
        Assert.True(effect.Removed);
    }

    /// <summary>
    /// The numbers are the coins, diamonds and hearts expected afterwards; hearts start at 1, so
    /// only Life gives 2. A null sound marks a tag that the ball must ignore.
    /// </summary>
    [Theory]
    [InlineData("Coin", 1, 0, 1, "CoinSound", "CoinEffect")]
    [InlineData("Diamond", 0, 1, 1, "HeartSound", "DiamondEffect")]
    [InlineData("Life", 0, 0, 2, "HeartSound", "HeartEffect")]
    [InlineData("Player", 0, 0, 1, null, null)]
    [InlineData("", 0, 0, 1, null, null)]
    public void BallContact_ByTag_CountsPlaysShowsAndRemoves(string tag, int coins, int diamonds, int hearts, string? sound, string? effect)
    {
        using var f = new GamePlayFixture();
        SceneObject other = f.Scene.Create("Touched", tag);
        other.LocalPosition = new Vector3(3f, 0.5f, 20f);
        f.Step();

        // Called directly, so the outcome depends on the tag and not on volumes meeting.
        f.Player.OnContact(other);
        f.Step();

        Assert.Equal(coins, f.Score.CoinValue);
        Assert.Equal(diamonds, f.Score.DiamondValue);
        Assert.Equal(hearts, f.Score.HeartValue);
        // What makes a sound is also taken away; an ignored object stays in the scene.
        Assert.Equal(sound != null, other.Removed);
        if (sound != null)
        {
            Assert.Equal(1, f.Played(sound));
            // The effect belongs where the touched object was, not where the ball is.
            Assert.Equal(new Vector3(3f, 0.5f, 20f), f.Named(effect!).Position);
        }
        else
        {
            // Only the music plays: no effect sound.
            Assert.All(f.Host.SoundDevice.Played, p => Assert.Equal(GamePlayFixture.TestTune.Name, p));
        }

        Assert.False(f.RGM.GameOver);
    }

    /// <summary>
    /// Seven kinds at eleven frame rates give 77 cases. The low rates are the hard ones: at 10 fps
    /// the ball moves 2.5 units a frame and could jump over a thin object.
    /// </summary>
    public static TheoryData<string, int> PathKinds()
    {
        var data = new TheoryData<string, int>();
        foreach (string kind in new[] { "Coin", "Diamond", "Heart", "Hole", "MovingHurdle", "Hurdle", "Enemy" })
        {
            foreach (int fps in new[] { 10, 12, 15, 18, 20, 24, 26, 30, 60, 144, 240 })
            {
                data.Add(kind, fps);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PathKinds))]
    public void EverythingOnTheBallsPath_MakesItsContactOnce_AtAnyFrameRate(string kind, int fps)
    {
        bool hazard = kind is "Hole" or "MovingHurdle" or "Hurdle" or "Enemy";

        // Pickups lie in a row; a hazard ends the run, so it is met from several starting distances instead,
        // which puts it at every point between two frames' positions.
        if (!hazard)
        {
            MeetOnThePath(kind, fps, count: 6, first: 20f);
            return;
        }

        for (int k = 0; k < 4; k++)
        {
            // Starts at 20, 21.25, 22.5 and 23.75 ahead, each in a fresh fixture because the hit
            // ends the run.
            MeetOnThePath(kind, fps, count: 1, first: 20f + k * 1.25f);
        }
    }

    /// <summary>
    /// Lays count objects in a row and runs past them. The totals are compared exactly, so a missed
    /// contact and a doubled one both fail.
    /// </summary>
    private static void MeetOnThePath(string kind, int fps, int count, float first)
    {
        using var f = new GamePlayFixture(fps: fps);
        f.Play();
        f.RunSeconds(0.5f);
        var laid = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            // The spacing of 4.3 is no multiple of the 2.5 covered per frame at 10 fps, so the
            // pickups meet the frames at differing offsets.
            float ahead = first + i * 4.3f;
            laid.Add(kind switch
            {
                "Coin" => f.LayAhead(f.Templates.Coin, ahead, y: 0.2f),
                "Diamond" => f.LayAhead(f.Templates.Diamond, ahead, y: 0.25f),
                "Heart" => f.LayAhead(f.Templates.Heart, ahead, y: 0.8f),
                "Hole" => f.LayAhead(f.Templates.Hole, ahead, y: 0.6f),
                "MovingHurdle" => f.LayAhead(f.Templates.MovingHurdle, ahead),
                "Hurdle" => f.LayAhead(f.Templates.Hurdle, ahead),
                _ => f.Enemy(ahead),
            });
        }

        // Run until the last one is well behind the ball, or the run stops on a hazard.
        f.RunUntil(() => f.RGM.GameOver || laid[^1].Removed || laid[^1].Position.Z < f.Ball.Position.Z - 6f, 5f);
        f.Step();
        // Names the case in the failure message, since one test may call this helper several
        // times.
        string at = kind + " at " + fps + " fps, first " + first + " ahead";
        switch (kind)
        {
            case "Coin":
                Assert.True(count == f.Score.CoinValue, at + ": " + f.Score.CoinValue + " coins");
                break;
            case "Diamond":
                Assert.True(count == f.Score.DiamondValue, at + ": " + f.Score.DiamondValue + " diamonds");
                break;
            case "Heart":
                // The heart held at the start is added to those collected.
                Assert.True(1 + count == f.Score.HeartValue, at + ": " + f.Score.HeartValue + " hearts");
                break;
            default:
                Assert.True(f.RGM.GameOver, at + ": missed");
                // Exactly zero: the one heart is taken once, and a repeated contact would push the
                // count below it.
                Assert.True(f.Score.HeartValue == 0, at + ": " + f.Score.HeartValue + " hearts");
                break;
        }
    }

    [Fact]
    public void TwoHazardsMetInOneStep_BothTakeAHeart_OnlyTheFirstMakesSoundAndEffect()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Enemy(5f, -0.3f);
        f.Enemy(5f, 0.3f);
        f.RunUntil(() => f.RGM.GameOver, 2f);
        f.Step();

        // 1 - 2 = -1: each hazard takes its heart, and the count is not held at zero.
        Assert.Equal(-1, f.Score.HeartValue);
        Assert.Equal(1, f.Played("GameOverSound"));
        Assert.Equal(1, f.CountNamed("CrashEffect"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(24)]
    [InlineData(60)]
    [InlineData(240)]
    public void Ball_RollsTheTrackSpeedForwardPerGameSecond_AtAnyFrameRate(int fps)
    {
        using var f = new GamePlayFixture(fps: fps);
        f.Play();
        float z = f.Ball.Position.Z;
        double start = f.Time;
        f.RunSeconds(3f);

        // Uses the game time that really passed, because running for 3 seconds need not end
        // exactly on a frame. Three full seconds give 75 units.
        Assert.Equal(25.0 * (f.Time - start), f.Ball.Position.Z - z, 2);
    }

    /// <summary>
    /// One finger left of the centre and two right of it, all aiming inside the track.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.62f)]
    [InlineData(0.7f)]
    public void SteeringTarget_IsThePointTenAlongTheCameraRayThroughTheFinger(float across)
    {
        using var f = new GamePlayFixture();
        f.Play();
        var finger = new Vector2(Canvas.Width * across, 1300f);
        f.Host.Touch.Press(finger);
        f.RunSeconds(2f);

        Camera camera = f.Scene.MainCamera!;
        // Taken only after the ball has settled, because the camera moves with it and the same
        // finger gives a different ray earlier.
        Velmora.Engine.Physics.Ray ray = camera.ScreenPointToRay(finger);
        float x = f.Ball.Position.X;
        // At the limit the clamp, and not the ray, would decide X, and the comparison would prove
        // nothing.
        Assert.InRange(x, -3.99f, 3.99f);
        Assert.Equal(ray.GetPoint(10f).X, x, 3);

        // Another distance along the ray would settle elsewhere: the test tells them apart.
        Assert.True(MathF.Abs(ray.GetPoint(20f).X - x) > 0.1f);
    }
}
