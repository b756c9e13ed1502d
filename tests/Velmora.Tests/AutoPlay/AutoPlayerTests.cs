/*
 * Runs the bot on the real game scene and checks what it achieves: starting runs, steering,
 * retiring, banking and spending coins, outliving scene loads and closing ads. Each test builds a
 * fixture, attaches the bot to the game and its touch input, then only steps time; the bot does
 * the playing. Results are read from the run control, the stored settings, the scene's objects and
 * the log lines, whose exact wording several tests depend on.
 */
using Velmora.AutoPlay;
using Velmora.Collection;
using Velmora.Run;
using Velmora.Engine.Scenes;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.AutoPlay;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the tests that share this name
/// don't overlap.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class AutoPlayerTests
{
    [Fact]
    public void BotPlaysTheRealSceneForTwoMinutes_WithABoundedObjectCount()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true);
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        var counts = new List<int>();
        double farthest = 0;
        while (f.Time < 120.0)
        {
            f.Step();
            // At 30 frames a second this takes one sample of the object count per second of play.
            if (f.Game.Clock.FrameCount % 30 == 0)
            {
                counts.Add(f.Scene.Objects.Count);
            }

            farthest = Math.Max(farthest, f.Ball.Position.Z);
        }

        // The scene holds a few thousand objects of its own; the copies a run makes come and go.
        int settled = counts.Skip(20).Max();
        // The first 20 samples set the baseline and the later ones may exceed it by less than 600,
        // so copies that are made but not removed over two minutes would show up as growth.
        int early = counts.Take(20).Max();
        Assert.True(settled < early + 600, $"objects grew from {early} to {settled}");
        Assert.True(counts[^1] < early + 600);
        Assert.True(farthest > 500.0, $"the bot only got to z {farthest}");
        Assert.Contains(f.LogLines, static l => l.StartsWith("autoplay run", StringComparison.Ordinal) || l == "Coin Collide" || l.StartsWith("GamePlayCounter", StringComparison.Ordinal));
        Assert.True(bot.Runs >= 0);
    }

    [Fact]
    public void BotRetiresALongRun_AtTheGameOverPanel_BankingItsCoins_AndLogsItsLine()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true);
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        // The limit leaves 90 seconds beyond the longest run, time for the bot to retire and reach
        // the panel.
        f.RunUntil(() => bot.Runs == 1, (float)AutoPlayer.MaxRunSeconds + 90f);
        string line = Assert.Single(f.LogLines, static l => l.StartsWith("autoplay run 1: ", StringComparison.Ordinal));
        Assert.Matches(@"^autoplay run 1: (retired|game over), score \d+, coins \d+, diamonds \d+, crashes \d+, continues \d+, \d+ s$", line);
        // The run ended at the game-over panel, which banked its coins.
        Assert.True(f.Shown("GameOverPanel"));
        Assert.True(bot.TotalCoins > 0);
        // The bot may already have spent coins, so the price of the balls it bought is added back
        // to the stored total before comparing.
        Assert.Equal(bot.TotalCoins, f.Settings.GetInt(StoredKeys.TotalCoins) + bot.BallsBought * SelectBallManager.Price);
        f.RunSeconds(4f);
        Assert.Equal(1, f.LogCount("GamePlayCounter = 2"));
        Assert.True(f.RGM.GamePlay);
    }

    [Fact]
    public void BotWithCoins_BuysTheNextLockedBalls_AndPlaysOnWithTheLast()
    {
        // Balls 10 and 12 are owned beforehand, so the next locked ones are 11 and 13. The 850
        // coins pay for both at 400 each and leave 50, too little for a third unless the run
        // brings in more.
        using var f = new GamePlayFixture(fps: 30f, trackLive: true, stored: s =>
        {
            s.SetInt(StoredKeys.TotalCoins, 850);
            s.SetInt(StoredKeys.UnlockBall(10), 1);
            s.SetInt(StoredKeys.UnlockBall(12), 1);
        });
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        // A short run gets the bot to the collection quickly and keeps its earnings small, so that
        // they don't pay for a third ball.
        bot.RetireAfterSeconds = 3;
        f.RunUntil(() => f.LogCount("GamePlayCounter = 2") == 1, 120f);

        Assert.Equal(2, bot.BallsBought);
        Assert.Equal(1, f.Settings.GetInt(StoredKeys.UnlockBall(11)));
        Assert.Equal(1, f.Settings.GetInt(StoredKeys.UnlockBall(13)));
        Assert.Equal(13, f.Settings.GetInt(StoredKeys.BallNo));
        // 850 less two balls at 400 is 50; the coins the bot picked up come on top.
        Assert.Equal(bot.TotalCoins + 50, f.Settings.GetInt(StoredKeys.TotalCoins));
        Assert.Contains(f.LogLines, static l => l.StartsWith("autoplay bought ball 11: ", StringComparison.Ordinal));
        Assert.Contains(f.LogLines, static l => l.StartsWith("autoplay bought ball 13: ", StringComparison.Ordinal));

        // The next run rolls the ball bought last; the camera is back over the track, following it.
        f.RunSeconds(4f);
        SceneObject ball = f.RGM.Balls[13];
        Assert.True(ball.Active);
        Assert.True(f.RGM.GamePlay);
        Assert.False(f.Scene.MainCamera!.Orthographic);
        Assert.True(ball.Position.Z > 10f);
        Assert.Equal(ball.Position.Z - 8f, f.Named("CameraRig").Position.Z, 3);
    }

    [Fact]
    public void BotPressesPlay_AndStartsTheRun()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true);
        AutoPlayer.Attach(f.Game, f.Host.Touch);
        f.RunSeconds(1f);
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(25f, f.RSM.SpeedManager);
    }

    [Theory]
    [InlineData("Hole", 0f)]
    [InlineData("Hole", 2f)]
    [InlineData("Hurdle", 0f)]
    [InlineData("MovingHurdle", 0f)]
    [InlineData("MovingHurdle", -2f)]
    [InlineData("Enemy", 0f)]
    public void BotSteersAroundAHazardInItsWay_AndKeepsItsHearts(string hazard, float lane)
    {
        using var f = new GamePlayFixture(fps: 30f);
        AutoPlayer.Attach(f.Game, f.Host.Touch);
        f.RunSeconds(1f);
        Assert.True(f.RGM.GamePlay);
        Scene scene = f.Scene;
        SceneObject ball = f.Ball;
        RunnerScoreManager score = f.Score;
        int hearts = score.HeartValue;
        // The hole takes an extra length argument here; an enemy comes from the fixture's own
        // helper, the other hazards from templates.
        SceneObject laid = hazard switch
        {
            "Hole" => f.LayAhead(f.Templates.Hole, 30f, lane, 0.6f),
            "Hurdle" => f.LayAhead(f.Templates.Hurdle, 30f, lane),
            "MovingHurdle" => f.LayAhead(f.Templates.MovingHurdle, 30f, lane),
            _ => f.Enemy(30f, lane),
        };

        // Some hazards slide towards the ball: wait until it is behind the ball, or the run has stopped.
        f.RunUntil(() => ball.Position.Z > laid.Position.Z + 3f || !f.RGM.GamePlay);
        // The ball, the hazard and the score were all taken from this scene. After a reload they
        // would be stale and the checks below would prove nothing.
        Assert.Same(scene, f.Scene);
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(hearts, score.HeartValue);
        // Effects are counted as well as hearts, so a crash shows even where it costs no heart.
        Assert.Equal(0, f.CountNamed("CrashEffect") + f.CountNamed("HurdleCrashEffect"));
    }

    [Fact]
    public void BotSurvivesSceneLoads()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true);
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        f.RunSeconds(1f);
        f.RGM.RETRY();
        f.RunSeconds(4f);
        // The same instance must be found in the scene after the retry: a second bot, or none,
        // fails here.
        Assert.Same(bot, f.Scene.Find<AutoPlayer>());
        Assert.True(f.RGM.GamePlay);
    }

    [Fact]
    public void WithTheSimulatedNetworks_TheBotClosesTheAdsAsAPlayerWould_AndASeedReplaysTheSameSession()
    {
        List<string> first = PlayWithAds(out int closed, out int runs);
        Assert.True(closed >= 1, $"the bot closed {closed} ads");
        Assert.True(runs >= 1);
        Assert.Contains(first, static l => l.StartsWith("autoplay run 1: ", StringComparison.Ordinal));
        Assert.Contains("HandleInterstitialOpened event received", first);
        // Compares the two sessions line by line, in order. A log line that carried wall-clock
        // time or an unseeded random value would break this.
        Assert.Equal(first, PlayWithAds(out _, out _));
    }

    /// <summary>
    /// Plays one session with the simulated networks and returns its log. Both calls use identical
    /// settings, which the replay comparison relies on.
    /// </summary>
    private static List<string> PlayWithAds(out int closed, out int runs)
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true, simulatedAds: Velmora.Platform.Ads.AdsMode.Normal);
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        // Waits for a finished run and a closed ad, and then for uncovered, running play, so the
        // session doesn't stop in the middle of an ad. The null check allows for moments when
        // there is no run control to ask.
        f.RunUntil(() => bot.Runs >= 1 && bot.Ads!.Closed >= 1 && !f.Game.Covered && f.RGM != null && f.RGM.GamePlay, 3f * (float)AutoPlayer.MaxRunSeconds);
        f.RunSeconds(5f);
        closed = bot.Ads!.Closed;
        runs = bot.Runs;
        Assert.False(f.Game.Covered);
        // The list is a copy, so the lines can still be compared after the fixture is disposed on
        // return.
        return f.LogLines.ToList();
    }
}
