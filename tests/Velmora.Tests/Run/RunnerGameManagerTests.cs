/*
 * Follows a run through the manager's transitions: start panel, play, pause, resume, retry, main
 * menu, crash wait and game over. Each test drives a fixture by clicks, keys or direct calls,
 * advances it by frames or by game time, and then reads flags, speed, score and visible controls.
 * Step counts frames, even while paused, whereas f.Time stands still during a pause, so waits
 * given as a time after a load or crash leave the pause out. Many checks bracket an expected
 * moment, with one look just before it and one just after.
 */
using Velmora.Ads;
using Velmora.Engine.Animation;
using Velmora.Engine.Input;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Run;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters here because
/// GamePlayCounter is static and shared by every fixture in the process.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class RunnerGameManagerTests
{
    [Fact]
    public void FirstEntry_LogsCounterOne_ShowsStartPanel_NothingMoves()
    {
        using var f = new GamePlayFixture();

        Assert.Equal(1, f.LogCount("GamePlayCounter = 1"));
        Assert.Equal(1, RunnerGameManager.GamePlayCounter);
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.True(f.Shown("Hand"));
        Assert.True(f.Shown("RunnerGameMode"));
        Assert.False(f.Shown("MenuItem"));
        Assert.False(f.Shown("Score"));
        Assert.False(f.Shown("ScoreShadow"));
        Assert.False(f.Shown("PauseButton"));
        Assert.False(f.RGM.GamePlay);

        // Remembers the starting position so that two seconds of stepping can be shown to leave it
        // exactly unchanged.
        float z = f.Ball.Position.Z;
        f.RunSeconds(2f);
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.Equal(z, f.Ball.Position.Z);
        Assert.Equal(0f, f.Score.ScoreValue);
    }

    [Fact]
    public void Play_StartsTheRun_ShowsTheRunDisplay()
    {
        using var f = new GamePlayFixture();
        f.Play();

        Assert.True(f.RGM.GamePlay);
        Assert.False(f.RGM.pause);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.Equal(1f, f.Game.Clock.TimeScale);
        Assert.False(f.Game.Sound.Paused);
        Assert.False(f.Shown("GamePlayPanel"));
        Assert.True(f.Shown("MenuItem"));
        Assert.True(f.Shown("Score"));
        Assert.True(f.Shown("ScoreShadow"));
        Assert.True(f.Shown("PauseButton"));
        // Reads the object's own flag, not its visibility: the hand is switched off itself, not
        // just hidden with its parent.
        Assert.False(f.Named("Hand").Active);
        // PLAY leaves the chooser's own flag alone; it is hidden with the start panel around it.
        Assert.True(f.Named("RunnerGameMode").Active);
        Assert.Equal(1, f.Played("ButtonClick"));
    }

    [Fact]
    public void Play_PressedAndReleasedWithinOneFrame_StartsTheRun()
    {
        using var f = new GamePlayFixture();
        // Press and release both arrive before the single step, so a button that only samples
        // whether the finger is down would miss the tap.
        f.Host.Touch.Tap(f.Button("PlayButton").CanvasCenter);
        f.Step();

        Assert.True(f.RGM.GamePlay);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.False(f.Shown("GamePlayPanel"));
    }

    [Fact]
    public void Retry_SkipsStartPanel_BallMovesAboutTwoSecondsAfterLoad_WithBlink()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(1f);
        f.Click("PauseButton");
        f.Click("PauseRetryButton");
        // All later moments are measured from here, the game time right after the click that
        // reloads the scene.
        double loaded = f.Time;

        f.Step();
        // A retry counts the entry up to 2, while a return to the main menu logs 1 again.
        Assert.Equal(1, f.LogCount("GamePlayCounter = 2"));
        Assert.False(f.Shown("GamePlayPanel"));
        Assert.False(f.Shown("RunnerGameMode"));
        Assert.Equal(1f, f.Game.Clock.TimeScale);
        Assert.False(f.Game.Sound.Paused);
        float startZ = f.Ball.Position.Z;

        // The first second of the lead-in shows no run display. Looking at 0.9 and 1.1 seconds
        // allows for frame steps around the one-second mark.
        f.RunUntil(loaded + 0.9);
        Assert.False(f.Shown("PauseButton"));
        Assert.False(f.Shown("Score"));

        f.RunUntil(loaded + 1.1);
        Assert.True(f.Shown("PauseButton"));
        Assert.True(f.Shown("Score"));
        Assert.True(f.Shown("MenuItem"));
        // The display is back, but the ball still waits: a second wait of about one second follows
        // the first.
        Assert.Equal(startZ, f.Ball.Position.Z);

        f.RunUntil(loaded + 1.9);
        Assert.Equal(startZ, f.Ball.Position.Z);
        AnimationPlayer blink = f.Ball.Get<AnimationPlayer>()!;
        Assert.Equal(0, blink.PlayCount);

        // Just past two seconds the run starts together with one blink, and the ball's box is off
        // for its duration.
        f.RunUntil(loaded + 2.2);
        Assert.True(f.Ball.Position.Z > startZ);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.Equal(1, blink.PlayCount);
        Assert.Equal(RunnerScoreManager.BlinkClip, blink.Current!.Name);
        Assert.False(f.BallBox.Enabled);
        Assert.Equal(1, f.Score.HeartValue);

        // The box was switched off at about 2 seconds and stays off for about two more, so 4.2 is
        // just past its return.
        f.RunUntil(loaded + 4.2);
        Assert.True(f.BallBox.Enabled);
    }

    [Fact]
    public void MainMenu_FromPause_AsksForAnInterstitial_AndShowsStartPanelAgain()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(0.5f);
        f.Click("PauseButton");
        // Taken after the pause click, because pausing asks for an interstitial of its own. Only
        // the menu button's request may be counted below.
        int shows = f.InterstitialShows;
        f.Click("PauseMenuButton");
        f.Step();

        Assert.Equal(shows + 1, f.InterstitialShows);
        // The log holds both entries to the scene, each with counter 1: going to the menu resets
        // the count instead of raising it to 2.
        Assert.Equal(2, f.LogCount("GamePlayCounter = 1"));
        Assert.Equal(1, RunnerGameManager.GamePlayCounter);
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.True(f.Shown("Hand"));
        Assert.True(f.Shown("RunnerGameMode"));
        Assert.Equal(1f, f.Game.Clock.TimeScale);
        Assert.False(f.Game.Sound.Paused);
        Assert.Equal(0f, f.RSM.SpeedManager);
    }

    [Fact]
    public void MainMenu_FromGameOver_AsksForAnInterstitial_AndShowsStartPanelAgain()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        // Read only once the panel is up, so that anything shown during the crash is left out of
        // the difference.
        int shows = f.InterstitialShows;
        f.Click("GameOverMenuButton");
        f.Step();

        Assert.Equal(shows + 1, f.InterstitialShows);
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.False(f.Shown("GameOverPanel"));
    }

    [Fact]
    public void Pause_StopsScoreTimersAndMotion_PlayResumesAtOnce()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(3f);
        f.Click("PauseButton");

        Assert.True(f.RGM.pause);
        Assert.False(f.RGM.GamePlay);
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.Equal(0f, f.Game.Clock.TimeScale);
        Assert.True(f.Game.Sound.Paused);
        Assert.True(f.Shown("PauseSubPanel"));
        Assert.False(f.Shown("PauseButton"));
        Assert.Equal(1, f.InterstitialShows);

        // With the time scale at 0, 300 frames must change nothing. The values are compared for
        // exact equality, so even a tiny drift fails.
        float score = f.Score.ScoreValue;
        float z = f.Ball.Position.Z;
        double time = f.Time;
        f.Step(300);
        Assert.Equal(score, f.Score.ScoreValue);
        Assert.Equal(z, f.Ball.Position.Z);
        Assert.Equal(time, f.Time);

        f.Click("ResumeButton");
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.Equal(1f, f.Game.Clock.TimeScale);
        Assert.False(f.Game.Sound.Paused);
        Assert.False(f.RGM.pause);
        Assert.True(f.RGM.GamePlay);
        Assert.False(f.Shown("PauseSubPanel"));
        Assert.True(f.Shown("PauseButton"));

        // One frame is enough to show motion: resuming has no lead-in, unlike a retry.
        float resumedZ = f.Ball.Position.Z;
        f.Step();
        Assert.True(f.Ball.Position.Z > resumedZ);
        f.RunSeconds(1f);
        Assert.True(f.Score.ScoreValue > score);
    }

    [Fact]
    public void Pause_HoldsTheRetryLeadIn()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Click("PauseButton");
        f.Click("PauseRetryButton");
        double loaded = f.Time;
        f.RunUntil(loaded + 0.5);

        // Called directly, since the pause button is not on screen yet half a second into the
        // lead-in.
        f.RGM.PAUSE();
        f.Step(600);
        Assert.False(f.Shown("MenuItem"));
        Assert.False(f.RGM.GamePlay);
        // The lead-in sequence is still there after 600 paused frames: it is held, neither
        // finished nor cancelled, and the run display has not appeared.
        Assert.Equal(1, f.Scene.SequenceCount);
    }

    /// <summary>
    /// The second value names the state the button needs: empty for a running game, "pause" for the
    /// pause panel, "crash" for the game over panel.
    /// </summary>
    [Theory]
    [InlineData("PauseButton", "")]
    [InlineData("ResumeButton", "pause")]
    [InlineData("PauseRetryButton", "pause")]
    [InlineData("PauseMenuButton", "pause")]
    [InlineData("GameOverRetryButton", "crash")]
    [InlineData("GameOverMenuButton", "crash")]
    [InlineData("GameOverBallsButton", "crash")]
    public void RunButtons_EachGiveOneClickFeedback(string button, string before)
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(0.5f);
        if (before == "pause")
        {
            f.Click("PauseButton");
        }
        else if (before == "crash")
        {
            f.Enemy(6f);
            f.RunUntil(() => f.Shown("GameOverPanel"));
        }

        // The setup has already clicked, at least on play, so only the increase caused by the
        // tested button counts.
        int clicks = f.Played("ButtonClick");
        f.Click(button);
        f.Step();

        Assert.Equal(clicks + 1, f.Played("ButtonClick"));
    }

    [Fact]
    public void Escape_PausesARun_AndResumesIt_ButNotOnTheStartPanel()
    {
        using var f = new GamePlayFixture();
        // On the start panel there is no run to pause, so the key must change nothing.
        f.Host.Keys.Tap(Key.Escape);
        f.Step();
        Assert.False(f.RGM.pause);
        Assert.True(f.Shown("GamePlayPanel"));

        f.Play();
        f.Host.Keys.Tap(Key.Escape);
        f.Step();
        Assert.True(f.RGM.pause);
        Assert.True(f.Shown("PauseSubPanel"));

        f.Host.Keys.Tap(Key.Escape);
        f.Step();
        Assert.False(f.RGM.pause);
        Assert.Equal(25f, f.RSM.SpeedManager);
    }

    [Fact]
    public void NoInternetNotice_FollowsReachabilityWithinOneFrame_OnEveryScreen()
    {
        using var f = new GamePlayFixture();
        Assert.False(f.Shown("internet_canvas"));

        f.Network.IsReachable = false;
        f.Step();
        Assert.True(f.Shown("internet_canvas"));

        f.Network.IsReachable = true;
        f.Step();
        Assert.False(f.Shown("internet_canvas"));

        // The notice has to follow the network during a pause too, when the game clock stands
        // still, so it cannot depend on scaled time.
        f.Play();
        f.Click("PauseButton");
        f.Network.IsReachable = false;
        f.Step();
        Assert.True(f.Shown("internet_canvas"));
    }

    [Fact]
    public void SettingsButton_OpensThePanel_CloseHidesIt()
    {
        using var f = new GamePlayFixture();
        Assert.False(f.Shown("SettingsPanel"));

        f.Click("SettingsButton");
        Assert.True(f.Shown("SettingsPanel"));
        Assert.Equal(1, f.Played("ButtonClick"));

        f.Click("SettingsBackButton");
        Assert.False(f.Shown("SettingsPanel"));
    }

    /// <summary>
    /// Only the hard choice asks for an interstitial. In each case the chooser closes, while the
    /// start panel stays and the run still waits for play.
    /// </summary>
    [Theory]
    [InlineData("EasyButton", "Easy", 0)]
    [InlineData("MediumButton", "Medium", 0)]
    [InlineData("HardButton", "Hard", 1)]
    public void Difficulty_StoresTheChoice_HidesTheChooser(string button, string stored, int interstitials)
    {
        using var f = new GamePlayFixture();
        f.Click(button);

        Assert.Equal(stored, f.Settings.GetText(StoredKeys.RunnerGameMode));
        Assert.False(f.Named("RunnerGameMode").Active);
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.Equal(interstitials, f.InterstitialShows);
        Assert.Equal(1, f.Played("ButtonClick"));
    }

    /// <summary>
    /// The heart count before the crash decides the end of the wait: with 1 none is left and the
    /// panel shows, with 2 one remains and the run goes on at speed 25.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void PauseAndResume_DuringTheCrashWait_EndTheWaitAsWithoutThePause(int hearts, bool gameOver)
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Score.HeartValue = hearts;
        f.LayAhead(f.Templates.Hole, 6f, y: 0.6f);
        f.RunUntil(() => f.RGM.GameOver, 2f);
        double crashed = f.Time;
        float score = f.Score.ScoreValue;
        f.Step();
        Assert.True(f.Shown("PauseButton"));

        // Pause half-way through the wait, stay paused a while, resume.
        f.RunUntil(crashed + 0.5);
        f.Click("PauseButton");
        // These 120 frames do not use up the wait, because game time is stopped. The remaining
        // half second is still due after the resume.
        f.Step(120);
        f.Click("ResumeButton");

        Assert.False(f.RGM.pause);
        Assert.Equal(1f, f.Game.Clock.TimeScale);
        Assert.False(f.Game.Sound.Paused);
        Assert.False(f.Shown("PauseSubPanel"));
        // Resuming takes away only the pause. The crash stays in force, so the run must not start
        // moving before the wait is over.
        Assert.True(f.RGM.GameOver);
        Assert.False(f.RGM.GamePlay);
        Assert.Equal(0f, f.RSM.SpeedManager);

        // The wait lasts one second of game time from the crash: at 0.95 nothing has been decided,
        // at 1.05 the outcome is visible.
        f.RunUntil(crashed + 0.95);
        Assert.Equal(score, f.Score.ScoreValue);
        Assert.True(f.Settings.GetFloat(StoredKeys.Best) <= score);
        f.RunUntil(crashed + 1.05);
        Assert.Equal(gameOver, f.Shown("GameOverPanel"));
        Assert.Equal(!gameOver, f.RGM.GamePlay);
        Assert.Equal(gameOver ? 0f : 25f, f.RSM.SpeedManager);

        f.RunSeconds(3f);
        if (gameOver)
        {
            // Behind the panel the run stays ended: no score, no new best.
            Assert.Equal(score, f.Score.ScoreValue);
            Assert.True(f.Settings.GetFloat(StoredKeys.Best) <= score);
        }
        else
        {
            Assert.True(f.Score.ScoreValue > score);
        }
    }

    [Fact]
    public void PauseInTheCrashFrame_BeforeTheStopIsSeen_StillEndsInTheCrashWait()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(1f);

        // A hazard contact and a pause click in one frame: the pause comes before the score manager's update.
        f.RGM.GameOver = true;
        // Sets by hand what a contact does: flag up, speed 0, one heart fewer. The heart goes from
        // 1 to 0, so the only correct end is game over.
        f.RSM.SpeedManager = 0f;
        f.Score.HeartValue--;
        f.RGM.PAUSE();
        f.Step(30);
        double resumed = f.Time;
        // A plain resume would set the speed to 25 here. With the crash still pending it has to
        // stay at 0.
        f.RGM.PLAY();

        Assert.Equal(0f, f.RSM.SpeedManager);
        // Counted from the resume, not from the crash, since the wait had not begun when the pause
        // came. 1.1 leaves a little room beyond the one-second wait.
        f.RunUntil(resumed + 1.1);
        Assert.True(f.Shown("GameOverPanel"));
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.False(f.RGM.GamePlay);
    }

    [Fact]
    public void Pause_DuringTheRetryLeadInsCrashWait_ResumesAndTheLeadInCarriesOn()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Click("PauseButton");
        f.Click("PauseRetryButton");
        double loaded = f.Time;
        AnimationPlayer blink = f.Ball.Get<AnimationPlayer>()!;

        // The pause button shows after the lead-in's first second, during its crash wait.
        f.RunUntil(() => f.Shown("PauseButton"), 2f);
        Assert.InRange(f.Time - loaded, 0.95, 1.1);
        f.Step();
        Assert.False(f.RGM.GamePlay);
        f.Click("PauseButton");
        f.Step(200);
        // A pause of 200 frames must not let the lead-in reach its blink.
        Assert.Equal(0, blink.PlayCount);
        f.Click("ResumeButton");

        // Outside a crash, resuming is the plain resume: the run moves at once.
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.True(f.RGM.GamePlay);

        // The lead-in's wait still ends in its automatic continue: blink, and the box back after two seconds.
        f.RunUntil(() => blink.PlayCount == 1, 1.1f);
        // At most about a second of the wait was left, hence the 1.1 limit above. The continue
        // finds the run already moving and must keep its speed at 25.
        Assert.False(f.BallBox.Enabled);
        Assert.Equal(25f, f.RSM.SpeedManager);
        // Slightly more than the two seconds for which the box is off after the blink.
        f.RunSeconds(2.05f);
        Assert.True(f.BallBox.Enabled);
        Assert.True(f.Shown("PauseButton"));
    }

    [Fact]
    public void Retry_FromTheGameOverPanel_AsksForAnInterstitial_AndStartsAFreshRunWithoutTheStartPanel()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(2f);
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"), 3f);
        AdsManager ads = f.Scene.Find<AdsManager>()!;
        Assert.True(ads.isAd);

        // RETRY asks for the interstitial (the placement's, the unit's has not loaded), which clears the flag; the
        // reload in the same frame brings the kept manager back as the new run's, flag raised again.
        f.Click("GameOverRetryButton");
        // One request in the whole test: the crash itself asked for none from the placements.
        Assert.Equal(1, f.Placements.InterstitialShows);
        Assert.Same(ads, f.Scene.Find<AdsManager>());
        Assert.True(ads.isAd);
        double loaded = f.Time;
        f.Step();

        Assert.Equal(1, f.LogCount("GamePlayCounter = 2"));
        Assert.False(f.Shown("GamePlayPanel"));
        Assert.False(f.Shown("GameOverPanel"));
        // Everything from the ended run starts over: the crash flag is down, one heart, no coins,
        // no score.
        Assert.False(f.RGM.GameOver);
        Assert.Equal(1, f.Score.HeartValue);
        Assert.Equal(0, f.Score.CoinValue);
        Assert.Equal(0f, f.Score.ScoreValue);
        Assert.Equal(1f, f.Game.Clock.TimeScale);

        // The retry lead-in: the ball starts about two seconds after the load, with the blink; no score before.
        float z = f.Ball.Position.Z;
        // Still short of the two seconds, so neither ball nor score may have moved. At 2.2 the run
        // is under way and has blinked once.
        f.RunUntil(loaded + 1.9);
        Assert.Equal(z, f.Ball.Position.Z);
        Assert.Equal(0f, f.Score.ScoreValue);
        f.RunUntil(loaded + 2.2);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.True(f.Ball.Position.Z > z);
        Assert.Equal(1, f.Ball.Get<AnimationPlayer>()!.PlayCount);
    }
}
