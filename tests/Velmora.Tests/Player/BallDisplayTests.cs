/*
 * Checks which of the fifty balls is active, drawn and followed by the camera, for a stored,
 * missing, invalid or changed ball number and through a crash and its return. Each test builds its
 * own GamePlayFixture, seeding the store through the constructor when the number must be there
 * before the scene is built. It then drives frames with Step, RunSeconds or RunUntil and reads the
 * scene back. Until Play is called the run stands still, so checks made before it see the scene as
 * set up. AssertOnlyShown holds the shared rule that exactly one ball is active.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Player;
using Velmora.Run;
using Velmora.Scenes;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Player;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other; RunnerPlayerManagerTests
/// joins the same collection.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class BallDisplayTests
{
    [Fact]
    public void FiftyBalls_EachWithItsOwnLook_AllSetUpAlike()
    {
        using var f = new GamePlayFixture();
        List<SceneObject> balls = f.RGM.Balls;
        Assert.Equal(50, balls.Count);
        // Lists are compared element by element, so the order must match too: the stored number is
        // an index into it.
        Assert.Equal(balls, f.Score.RunnerPlayerBall);
        Assert.Equal(balls, f.Named("CameraRig").Get<CameraManager>()!.Player);

        // Keyed by the mesh colours joined in order; two balls coloured alike would fall into one
        // entry and leave the count below 50.
        var looks = new HashSet<string>();
        foreach (SceneObject ball in balls)
        {
            Assert.Equal("RunnerPlayer", ball.Tag);
            Assert.NotNull(ball.Get<RunnerPlayerManager>());
            Assert.NotNull(ball.Get<Body>());
            Assert.NotNull(ball.Get<BoxVolume>());
            Assert.True(ball.Get<AnimationPlayer>()!.HasClip("PlayerBlink"));
            MeshRenderer mesh = ball.Get<MeshRenderer>()!;
            Assert.True(mesh.CastsShadow);
            looks.Add(string.Join(";", mesh.Mesh.Colors!.Select(c => c.ToString())));
        }

        Assert.Equal(50, looks.Count);
    }

    [Fact]
    public void BallNoUnset_BallZeroIsShownAndFollowed()
    {
        using var f = new GamePlayFixture();
        AssertOnlyShown(f, 0);
        f.Play();
        f.RunSeconds(1f);
        Assert.Equal(f.RGM.Balls[0].Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
    }

    [Fact]
    public void StoredBall_IsTheOnlyActiveBall_WhenTheSceneIsBuilt()
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, 7));
        AssertOnlyShown(f, 7);
        // The balls share this tag, so a lookup that also returned inactive objects in list order
        // would give ball 0 here.
        Assert.Same(f.RGM.Balls[7], f.Scene.FindTagged("RunnerPlayer"));
    }

    /// <summary>
    /// Valid indices are 0 to 49, so 50 is the first one past the end; the others lie further out
    /// on both sides.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(99)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void StoredBallOutsideTheLists_CountsAsBallZero_WithOneLogLine(int stored)
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, stored));
        f.Play();
        // The crash and the continue make the game use the bad number again, and it must still be
        // logged only once.
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        f.ContinueAfterRewardedView();
        f.RunSeconds(3f);

        AssertOnlyShown(f, 0);
        Assert.Equal(f.RGM.Balls[0].Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
        Assert.Single(f.LogLines, l => l.StartsWith("BallNo ", StringComparison.Ordinal));
    }

    [Fact]
    public void StoredBallOutsideTheLists_IsLoggedOncePerStart_NotOnEveryLoad()
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, 77));
        f.Play();
        for (int i = 0; i < 3; i++)
        {
            f.Click("PauseButton");
            f.Click("PauseRetryButton");
            f.RunSeconds(2.5f);
        }

        // One first load and three retries give 4 counter lines, which proves that the reloads
        // happened before the single BallNo line is checked.
        Assert.Equal(4, f.LogLines.Count(l => l.StartsWith("GamePlayCounter = ", StringComparison.Ordinal)));
        Assert.Single(f.LogLines, l => l.StartsWith("BallNo ", StringComparison.Ordinal));
    }


    [Fact]
    public void MeshSwitchedOffByAHazard_IsOnAgainAfterThePlayerBlink_AndStaysOn()
    {
        using var f = new GamePlayFixture();
        f.Play();
        // One of the two hearts is left after the hit, so the ball returns without a continue,
        // about a second after the crash.
        f.Score.HeartValue = 2;
        f.Enemy(6f);
        f.RunUntil(() => f.RGM.GameOver, 2f);
        double crashed = f.Time;
        MeshRenderer mesh = f.Ball.Get<MeshRenderer>()!;
        Assert.False(mesh.Enabled);

        f.RunUntil(crashed + 1.05);
        Assert.Equal(1, f.Ball.Get<AnimationPlayer>()!.PlayCount);
        f.RunUntil(crashed + 1.0 + GamePlayBalls.BlinkSeconds + 0.1);
        // Checked on each of 60 frames, because a repeated blink could switch the mesh off for
        // only some of them.
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Assert.True(mesh.Enabled);
            Assert.True(f.Ball.ActiveInHierarchy);
        }
    }

    [Fact]
    public void ChangedChoice_ShowsOnlyTheNewBall_NextFrame_AndTheCameraFollowsIt()
    {
        using var f = new GamePlayFixture();
        f.Settings.SetInt(StoredKeys.BallNo, 12);
        f.Step();
        AssertOnlyShown(f, 12);

        f.Play();
        f.RunSeconds(1f);
        // Shows that ball 12 itself moves; the camera check below would also hold for a ball
        // standing still.
        Assert.True(f.RGM.Balls[12].Position.Z > 1f);
        Assert.Equal(f.RGM.Balls[12].Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
    }

    [Fact]
    public void NoBallIsShown_WhileTheRunIsOver_AndTheBallReturnsAfterAContinue()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.RGM.GameOver);
        f.Step();
        Assert.DoesNotContain(f.RGM.Balls, b => b.Active);

        f.RunUntil(() => f.Shown("GameOverPanel"));
        Assert.DoesNotContain(f.RGM.Balls, b => b.Active);

        f.ContinueAfterRewardedView();
        f.Step();
        AssertOnlyShown(f, 0, blinking: true);
        Assert.True(f.Ball.Get<AnimationPlayer>()!.IsPlaying);
    }

    [Fact]
    public void WithTheCollectionOpen_TheRigSitsEightBeforeTheCollection()
    {
        using var f = new GamePlayFixture();
        SceneObject collection = f.Scene.Create("TestCollection");
        collection.LocalPosition = new Vector3(0f, 0f, 300f);
        CameraManager rig = f.Named("CameraRig").Get<CameraManager>()!;
        rig.BallPanel = collection;
        f.Scene.MainCamera!.Orthographic = true;
        f.Step();

        // 300 - 8 = 292, the same distance as behind a ball, but measured from BallPanel.
        Assert.Equal(292f, rig.Owner.Position.Z, 4);
    }

    [Fact]
    public void MoveBall_RollsForwardAtTenPerSecond_WhateverTheRun()
    {
        using var f = new GamePlayFixture();
        SceneObject roller = f.Scene.Create("Roller");
        roller.Add(new MoveBall());
        f.Step();
        // Read after one frame, so that only the timed second counts. Play is not called, so the
        // roller moves without a run.
        float z = roller.Position.Z;
        f.RunSeconds(1f);

        Assert.Equal(z + 10f, roller.Position.Z, 2);
    }

    /// <summary>
    /// Goes through the whole list, so a second active ball fails as surely as a missing one. Pass
    /// blinking when the clip may have the mesh off at that moment.
    /// </summary>
    private static void AssertOnlyShown(GamePlayFixture f, int index, bool blinking = false)
    {
        for (int i = 0; i < f.RGM.Balls.Count; i++)
        {
            Assert.Equal(i == index, f.RGM.Balls[i].Active);
        }

        // While "PlayerBlink" plays it switches the drawing on and off by itself.
        if (!blinking)
        {
            Assert.True(f.RGM.Balls[index].Get<MeshRenderer>()!.Enabled);
        }
    }
}
