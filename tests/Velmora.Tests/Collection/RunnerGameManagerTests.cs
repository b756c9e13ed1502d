/*
 * Opens and closes the ball collection from the start panel and from the game-over panel, and
 * checks what the run control switches: camera, panels, run display and sound pause. The way back
 * depends on where the collection was opened, which the run control remembers in its two flags,
 * GamePlayBall and GameOverBall. The last two tests carry a bought ball on into play, and check
 * that it is the one that rolls with the camera rig 8 behind it.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Collection;

/// <summary>The ball collection's three handlers of the run control.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class RunnerGameManagerTests
{
    [Fact]
    public void OpeningFromTheStartPanel_SwitchesToTheOrthographicCamera_AndShowsTheScreen()
    {
        using var f = new GamePlayFixture();
        // Paused beforehand so that the check below shows opening from the start panel lifts the
        // pause.
        f.Game.Sound.Paused = true;
        Camera camera = f.Scene.MainCamera!;
        float z = camera.Owner.LocalPosition.Z;

        f.OpenFromStart();

        Assert.True(f.RGM.GamePlayBall);
        Assert.False(f.RGM.GameOverBall);
        Assert.False(f.Game.Sound.Paused);
        Assert.Equal(1, f.Played("ButtonClick"));
        Assert.True(camera.Orthographic);
        // The camera goes to height 15 and the middle of the track but keeps its own z.
        Assert.Equal(new Vector3(0f, 15f, z), camera.Owner.LocalPosition);
        Assert.True(f.Shown("BallPanel"));
        Assert.True(f.Shown("BallPanelCanvas"));
        Assert.False(f.Shown("GamePlayPanel"));
        Assert.False(f.Named("Hand").Active);
        Assert.False(f.Shown("GameOverPanel"));
        Assert.False(f.Shown("MenuItem"));
        Assert.False(f.Shown("Score"));
        Assert.False(f.Shown("UnlockBallMsg"));

        // The rig hangs 8 behind the panel while the camera is orthographic.
        f.RunSeconds(0.5f);
        Assert.Equal(f.Named("BallPanel").Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
    }

    [Fact]
    public void Back_ToTheStartPanel_RestoresTheRunCamera_WithoutTheHandOrTheRunDisplay()
    {
        // Five coins don't pay for ball 14, so the tap brings up the message that Back then has to
        // hide.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, 5));
        Camera camera = f.Scene.MainCamera!;
        Vector3 before = camera.Owner.LocalPosition;
        f.OpenFromStart();
        f.GoToPage(1);
        f.TapBall(14);
        Assert.True(f.Shown("UnlockBallMsg"));

        f.Click("BallBackButton");

        Assert.False(camera.Orthographic);
        // Back puts the camera at height 4.5 with its earlier z, not at a position saved on
        // opening.
        Assert.Equal(before with { X = 0f, Y = 4.5f }, camera.Owner.LocalPosition);
        Assert.False(f.RGM.GamePlayBall);
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.False(f.Named("Hand").Active);
        Assert.False(f.Shown("BallPanel"));
        Assert.False(f.Shown("BallPanelCanvas"));
        Assert.False(f.Named("UnlockBallMsg").Active);
        Assert.False(f.Shown("GameOverPanel"));
        // Entering the scene hid the run display; the start screen keeps it hidden.
        Assert.False(f.Shown("MenuItem"));
        Assert.False(f.Shown("Score"));
        Assert.False(f.Shown("ScoreShadow"));
        // Opening accounts for one play of the click, so paging, the ball tap and Back together
        // add just one.
        Assert.Equal(2, f.Played("ButtonClick"));

        f.RunSeconds(0.5f);
        Assert.Equal(f.Ball.Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
    }

    [Fact]
    public void OpenedFromGameOver_AndClosed_ShowsTheGameOverPanelAgain_NotTheStartPanel()
    {
        using var f = new GamePlayFixture();
        GameOver(f);
        // Set after the game over, so that opening from there can be seen to leave it as it is,
        // unlike opening from the start panel.
        f.Game.Sound.Paused = true;
        Assert.True(f.Shown("ScoreShadow"));

        f.Click("GameOverBallsButton");
        Assert.True(f.RGM.GameOverBall);
        Assert.True(f.Scene.MainCamera!.Orthographic);
        Assert.False(f.Shown("GameOverPanel"));
        Assert.True(f.Shown("BallPanel"));
        // The run display makes way for the collection while it is open.
        Assert.False(f.Shown("MenuItem"));
        Assert.False(f.Shown("Score"));
        Assert.False(f.Shown("ScoreShadow"));
        // Opening from game over leaves the sound pause alone.
        Assert.True(f.Game.Sound.Paused);
        f.Game.Sound.Paused = false;

        f.Click("BallBackButton");

        Assert.False(f.RGM.GameOverBall);
        Assert.True(f.Shown("GameOverPanel"));
        Assert.False(f.Shown("GamePlayPanel"));
        Assert.True(f.Shown("MenuItem"));
        Assert.True(f.Shown("Score"));
        Assert.True(f.Shown("ScoreShadow"));
        Assert.False(f.Scene.MainCamera!.Orthographic);
    }

    [Fact]
    public void ABallBoughtAndChosen_IsTheOneThatRollsInTheNextRun_AndTheCameraFollowsIt()
    {
        // Exactly the price of one ball.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, 400));
        f.OpenFromStart();
        f.GoToPage(1);
        f.TapBall(10);
        f.Click("BallBackButton");
        f.Step();
        // The bought ball is already swapped in on the start screen, one step after Back and
        // before play begins.
        Assert.True(f.RGM.Balls[10].Active);
        Assert.Equal(1, f.RGM.Balls.Count(b => b.Active));

        f.Play();
        // Read after play has begun, so the distance below covers only the following second.
        float z = f.RGM.Balls[10].Position.Z;
        f.RunSeconds(1f);

        Assert.True(f.RGM.Balls[10].Position.Z > z + 20f);
        Assert.Equal(f.RGM.Balls[10].Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
        Assert.Equal(1, f.RGM.Balls.Count(b => b.Active));
    }

    [Fact]
    public void ABallBoughtAtGameOver_RollsAfterRetry()
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, 800));
        GameOver(f);
        f.Click("GameOverBallsButton");
        // Ten balls to a page, so ball 37 is on page 3.
        f.GoToPage(3);
        f.TapBall(37);
        f.Click("BallBackButton");
        f.Click("GameOverRetryButton");
        f.Step();

        Assert.Equal(37, f.Settings.GetInt(StoredKeys.BallNo));
        // 800 less one ball at 400.
        Assert.Equal(400, f.Settings.GetInt(StoredKeys.TotalCoins));
        f.RunSeconds(4f);
        SceneObject ball = f.RGM.Balls[37];
        Assert.True(ball.Active);
        // Play is running without a call to f.Play(): the retry starts the next run by itself.
        Assert.True(f.RGM.GamePlay);
        Assert.True(ball.Position.Z > 10f);
        Assert.Equal(ball.Position.Z - 8f, f.Named("CameraRig").Position.Z, 4);
    }

    /// <summary>
    /// Brings a fresh fixture from the start panel to game over. Nothing steers the ball, so it
    /// runs into the hazard laid 6 ahead; the method returns once the panel shows.
    /// </summary>
    private static void GameOver(GamePlayFixture f)
    {
        f.Play();
        f.RunSeconds(0.5f);
        f.Enemy(6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
    }
}
