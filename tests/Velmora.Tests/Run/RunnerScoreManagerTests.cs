/*
 * Plays the real game scene on a headless host and checks how the score, best score, coin total
 * and hearts change over a run, a crash and a continue. Each test builds its own GamePlayFixture,
 * which can seed stored settings before the scene loads and has already run the first frame. A
 * test then starts the run, lays pickups or hazards ahead of the ball, and advances game time by
 * frames, seconds or until a condition holds. Results are read from the managers, the labels and
 * the settings store. The fixture resets a static entry counter, so the class belongs to the
 * collection that does not run in parallel.
 */
using System.Globalization;
using Velmora.Ads;
using Velmora.Engine.Animation;
using Velmora.Run;
using Velmora.Tests.Collection;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Run;

[Collection(GamePlayCollection.Name)]
public sealed class RunnerScoreManagerTests
{
    /// <summary>
    /// Play is not pressed here, so these values come from entering the scene and the one frame the
    /// fixture runs.
    /// </summary>
    [Fact]
    public void HeartsText_ReadsX1_FromTheFirstFrame()
    {
        using var f = new GamePlayFixture();

        Assert.Equal(1, f.Score.HeartValue);
        Assert.Equal("x1", f.Label("HeartsText").Text);
        Assert.Equal("x0", f.Label("CoinsText").Text);
        Assert.Equal("x0", f.Label("DiamondsText").Text);
        Assert.Equal("0", f.Label("Score").Text);
        Assert.Equal("0", f.Label("ScoreShadow").Text);
    }

    [Fact]
    public void Score_ShowsWholeNumbers_GrowsByOneAboutEveryTwoSeconds()
    {
        using var f = new GamePlayFixture();
        f.Play();
        double start = f.Time;
        var seen = new List<string>();
        // 600 frames at 60 a second are 10 s, which at half a point a second bring the score to
        // about 5.
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            string text = f.Label("Score").Text;
            Assert.DoesNotContain(".", text, StringComparison.Ordinal);
            Assert.Equal(text, f.Label("ScoreShadow").Text);
            Assert.Equal(f.Score.ScoreValue.ToString("0", CultureInfo.InvariantCulture), text);
            // Only a change of text is recorded, so the list holds the order in which numbers
            // appeared; a skipped number or a step backwards would break the final comparison.
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }
        }

        double ran = f.Time - start;
        Assert.InRange(f.Score.ScoreValue, ran * 0.5 - 0.05, ran * 0.5 + 0.05);
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, seen);
    }

    /// <summary>
    /// The halves matter most: rounding to even would turn 0.5 into 0 and 2.5 into 2, while the "0"
    /// pattern gives 1 and 3. Whole must agree with the pattern on both sides of a half as well.
    /// </summary>
    [Theory]
    [InlineData(0.49f)]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    [InlineData(12.4f)]
    [InlineData(12.6f)]
    [InlineData(99.5f)]
    public void Whole_MatchesTheZeroNumberPattern(float score)
    {
        Assert.Equal(score.ToString("0", CultureInfo.InvariantCulture), RunnerScoreManager.Whole(score).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Best_IsStoredInEveryFrameThatBeatsIt()
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, 1.5f));
        f.Play();
        // After about 2 s the score is near 1, below the stored 1.5, so the stored best must stay
        // untouched. Two seconds later it is near 2 and has passed it.
        f.RunSeconds(2f);
        Assert.Equal(1.5f, f.Settings.GetFloat(StoredKeys.Best));

        f.RunSeconds(2f);
        // The comparison is exact, since the stored value has to be the score of this very frame
        // and not one from a frame earlier.
        Assert.Equal(f.Score.ScoreValue, f.Settings.GetFloat(StoredKeys.Best));
        f.Step();
        Assert.Equal(f.Score.ScoreValue, f.Settings.GetFloat(StoredKeys.Best));
    }

    [Fact]
    public void Best_12Point6Against12Point5_IsStoredAtOnce_AndShownAs13()
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, 12.5f));
        // The score is set by hand without starting a run, so one frame is enough to show that the
        // best is compared as a raw fraction: 12.6 beats 12.5, although the labels show only whole
        // numbers.
        f.Score.ScoreValue = 12.6f;
        f.Step();

        Assert.Equal(12.6f, f.Settings.GetFloat(StoredKeys.Best));
        Assert.Equal("13", f.Label("GO_Best").Text);
        Assert.Equal("13", f.Label("GO_Score").Text);
    }

    [Fact]
    public void OneHeart_OneHazard_GameOverOneSecondLater_CoinsAddedOnce()
    {
        using var f = new GamePlayFixture();
        f.Play();
        CollectCoins(f, 7);
        Assert.Equal(7, f.Score.CoinValue);
        f.LayAhead(f.Templates.Diamond, 4f, x: f.Ball.Position.X, y: 0.25f);
        f.RunUntil(() => f.Score.DiamondValue == 1);

        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.RGM.GameOver);
        // The time is taken at the end of the frame that set GameOver. The checks at 0.95 s and
        // 1.05 s leave three frames at 60 a second on either side of the one-second wait.
        double crashed = f.Time;
        f.Step();
        Assert.False(f.Ball.Active);
        Assert.False(f.RGM.GamePlay);

        f.RunUntil(crashed + 0.95);
        Assert.False(f.Shown("GameOverPanel"));
        f.RunUntil(crashed + 1.05);
        Assert.True(f.Shown("GameOverPanel"));
        Assert.Equal(7, f.Settings.GetInt(StoredKeys.TotalCoins));
        Assert.Equal("7", f.Label("GO_Coin").Text);
        Assert.Equal("7", f.Label("Total_Coin").Text);
        Assert.Equal("1", f.Label("GO_Diamond").Text);
        Assert.True(f.RGM.GameOver);
        Assert.Equal(0f, f.RSM.SpeedManager);

        // Continue, three more coins, game over again: only the three new coins are added.
        f.ContinueAfterRewardedView();
        Assert.False(f.Shown("GameOverPanel"));
        // Waits out the two seconds in which the ball's box is off after a continue, so that the
        // ball can meet the coins and the hurdle again.
        f.RunSeconds(2.1f);
        CollectCoins(f, 3);
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        Assert.Equal(10, f.Score.CoinValue);
        // The run's own count goes on from 7 to 10, but the stored total must grow by 3 only.
        // Adding the whole count at the second game over would give 17.
        Assert.Equal(10, f.Settings.GetInt(StoredKeys.TotalCoins));
    }

    [Fact]
    public void GameOver_WithTheCoinTotalNearlyFull_KeepsItFullInsteadOfWrapping()
    {
        // Leaves room for one more coin while three are collected, so a plain int addition would
        // wrap to a negative total.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, int.MaxValue - 1));
        f.Play();
        CollectCoins(f, 3);

        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        f.Step();

        Assert.Equal(int.MaxValue, f.Settings.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), f.Label("Total_Coin").Text);
    }

    [Fact]
    public void LeavingThroughThePausePanel_AddsNoCoins()
    {
        using var f = new GamePlayFixture();
        f.Play();
        CollectCoins(f, 3);
        // Retrying from the pause panel never reaches a game over, which is where coins join the
        // stored total. The three coins are dropped and the count starts again at 0.
        f.Click("PauseButton");
        f.Click("PauseRetryButton");
        f.Step();

        Assert.Equal(0, f.Settings.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(0, f.Score.CoinValue);
    }

    [Fact]
    public void TwoHearts_OneHazard_ContinuesAutomatically_WithTheGracePeriod()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.Heart, 5f, y: 0.8f);
        f.RunUntil(() => f.Score.HeartValue == 2);

        // The crash takes the heart count from 2 to 1, and the heart that is left lets the run go
        // on without the game-over panel.
        f.Enemy(6f);
        f.RunUntil(() => f.RGM.GameOver);
        double crashed = f.Time;
        Assert.False(f.Shown("PauseButton"));
        f.Step();
        Assert.False(f.Ball.Active);

        f.RunUntil(crashed + 1.05);
        AnimationPlayer blink = f.Ball.Get<AnimationPlayer>()!;
        Assert.True(f.Ball.Active);
        Assert.False(f.RGM.GameOver);
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.Equal(1, f.Score.HeartValue);
        Assert.Equal(1, blink.PlayCount);
        Assert.False(f.BallBox.Enabled);
        Assert.False(f.Shown("PauseButton"));
        Assert.False(f.Shown("GameOverPanel"));

        // Measured from the crash, the box returns after about 3 s: one second of waiting, then
        // two seconds of grace. The pause button stays hidden until then.
        f.RunUntil(crashed + 2.95);
        Assert.False(f.BallBox.Enabled);
        f.RunUntil(crashed + 3.05);
        Assert.True(f.BallBox.Enabled);
        Assert.True(f.Shown("PauseButton"));
    }

    [Fact]
    public void ContinueButton_AfterAWatchedRewardedView_RunsOnWhereItStopped()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        float z = f.Ball.Position.Z;
        Assert.Equal(0, f.Score.HeartValue);
        // Counted before the press and compared at the end, because CONTINUE must not add a
        // ButtonClick sound.
        int clicks = f.Played("ButtonClick");
        f.Units.RewardedAd.FinishLoad();

        f.Click("ContinueButton");

        Assert.Equal(1, f.LogCount("Press Countinue Btn -pRess"));
        Assert.Equal(1, f.Units.RewardedAd.ShowCount);
        // Nothing is granted until the view has been watched to its end.
        f.Step(30);
        Assert.Equal(0, f.Score.HeartValue);
        Assert.True(f.Shown("GameOverPanel"));

        f.Units.RewardedAd.WatchToTheEnd();
        f.Step();
        // The watched flag has to be cleared in the frame that grants the heart, or a later frame
        // could grant another one.
        Assert.False(f.Scene.Find<AdsManager>()!.WathCompleteAd);
        Assert.Equal(1, f.Score.HeartValue);
        Assert.False(f.Shown("GameOverPanel"));
        Assert.False(f.RGM.GameOver);
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(1, f.Ball.Get<AnimationPlayer>()!.PlayCount);
        Assert.False(f.BallBox.Enabled);

        // The ball display shows the ball again in the first frame in which the run is no longer over.
        f.Step();
        Assert.True(f.Ball.Active);
        Assert.True(f.Ball.Position.Z > z);
        // Less than one unit past the crash point shows that the run resumes where it stopped and
        // neither restarts nor jumps ahead.
        Assert.True(f.Ball.Position.Z < z + 1f);
        Assert.Equal(clicks, f.Played("ButtonClick"));

        f.RunSeconds(2.05f);
        Assert.True(f.BallBox.Enabled);
    }

    [Fact]
    public void Continue_WithAnotherBallChosenAtGameOver_ThatBallRunsOnWithItsBoxOffForTheGracePeriod()
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, 0));
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        f.Click("GameOverBallsButton");
        f.TapBall(3);
        f.Click("BallBackButton");
        Assert.Equal(3, f.Settings.GetInt(StoredKeys.BallNo));

        f.ContinueAfterRewardedView();

        // The fixture looks the ball up from the stored choice, so from here on Ball means ball 3.
        // The blink and the disabled box must apply to it and not to the ball that crashed.
        Assert.Same(f.RGM.Balls[3], f.Ball);
        Assert.False(f.BallBox.Enabled);
        Assert.Equal(1, f.Ball.Get<AnimationPlayer>()!.PlayCount);
        f.RunSeconds(2.05f);
        Assert.True(f.BallBox.Enabled);
    }

    [Fact]
    public void Continue_WithMinusOneHeart_LeavesNone_NextCrashEndsTheRunAgain()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Enemy(6f);
        f.RunUntil(() => f.RGM.GameOver);
        // A second contact counted before the crash wait ends.
        f.Score.HeartValue--;
        f.RunUntil(() => f.Shown("GameOverPanel"));
        Assert.Equal(-1, f.Score.HeartValue);

        f.ContinueAfterRewardedView();
        // A continue adds one heart and does not set the count to 1, so -1 becomes 0. The next
        // crash must still end the run with no heart left to lose.
        Assert.Equal(0, f.Score.HeartValue);
        f.RunSeconds(2.1f);
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.RGM.GameOver);
        f.RunSeconds(1.05f);
        Assert.True(f.Shown("GameOverPanel"));
    }

    [Fact]
    public void BothWatchedFlags_InOneFrame_GrantTwoContinues()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));

        // The two flags sit on different components and each is worth a continue. Setting both
        // before one frame takes the hearts from 0 to 2, and both must be cleared.
        f.Scene.Find<AdsManager>()!.WathCompleteAd = true;
        f.Scene.Find<RewardedVideoAd>()!.WathCompleteAd = true;
        f.Step();

        Assert.Equal(2, f.Score.HeartValue);
        Assert.False(f.Scene.Find<AdsManager>()!.WathCompleteAd);
        Assert.False(f.Scene.Find<RewardedVideoAd>()!.WathCompleteAd);
    }

    /// <summary>Lays coins one after another in the ball's lane and runs until the ball has taken them all.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(24)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Score_GrowsHalfAPointPerGameSecond_AtEveryFrameRate(int fps)
    {
        // A fixed amount per frame would fail here, since 20 s are 80 frames at 4 a second but
        // 4800 at 240. Every rate has to give about 10 points.
        using var f = new GamePlayFixture(fps: fps);
        f.Play();
        double start = f.Time;
        // Pressing Play takes frames of its own, so the score is measured from here and not from
        // zero.
        float before = f.Score.ScoreValue;
        f.RunSeconds(20f);

        double ran = f.Time - start;
        // Within one fixed step of score either way.
        Assert.InRange(f.Score.ScoreValue - before, ran * 0.5 - 0.011, ran * 0.5 + 0.011);
    }

    /// <summary>
    /// The first case is one above the largest int. All three values are exact as floats, so the
    /// expected digits hold without any rounding error.
    /// </summary>
    [Theory]
    [InlineData(2147483648f, "2147483648")]
    [InlineData(3e9f, "3000000000")]
    [InlineData(1e10f, "10000000000")]
    public void GameOverBest_ShowsWholeNumbersPastThe32BitRange(float best, string shown)
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, best));
        f.Step();

        Assert.Equal(shown, f.Label("GO_Best").Text);
    }

    [Fact]
    public void RunScore_ShowsWholeNumbersPastThe32BitRange()
    {
        using var f = new GamePlayFixture();
        // All three score labels are checked, because each must take the number through a type
        // wider than int.
        f.Score.ScoreValue = 1e10f;
        f.Step();

        Assert.Equal("10000000000", f.Label("Score").Text);
        Assert.Equal("10000000000", f.Label("GO_Score").Text);
        Assert.Equal("10000000000", f.Label("ScoreShadow").Text);
    }

    /// <summary>
    /// Needs a run under way and the ball's box on, otherwise RunUntil times out. The coins are
    /// laid before any frame runs, in the ball's present lane, 3 units apart from 4 units ahead;
    /// seven coins end 22 units ahead.
    /// </summary>
    private static void CollectCoins(GamePlayFixture f, int count)
    {
        int target = f.Score.CoinValue + count;
        for (int i = 0; i < count; i++)
        {
            f.LayAhead(f.Templates.Coin, 4f + i * 3f, x: f.Ball.Position.X, y: 0.2f);
        }

        f.RunUntil(() => f.Score.CoinValue >= target);
        // The wait ends at the target or beyond it, so this catches a coin that was counted twice.
        Assert.Equal(target, f.Score.CoinValue);
    }
}
