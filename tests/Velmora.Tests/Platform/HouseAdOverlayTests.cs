/*
 * Runs the simulated ad networks against the real ads and game scenes and checks what the player
 * sees. A test brings up an ad through a button, a manager or the overlay, steps a frame so that
 * it appears, runs unscaled time past the countdown and clicks the offered close. It then checks
 * the game's state and the log lines. Unscaled time matters because the game's own clock stands
 * still while an ad covers it.
 */
using Velmora.Ads;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Platform.Ads;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Platform;

/// <summary>The simulated networks' house ads over the real scenes: covering, countdowns, closing, rewards.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class HouseAdOverlayTests
{
    /// <summary>
    /// Follows one interstitial from the pause button to its close, checking on the way that the
    /// covered game gets no time, sound or touch.
    /// </summary>
    [Fact]
    public void PauseInterstitial_CoversTheGame_TimeAndSoundStandStill_CloseComesAfterThreeSeconds()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        var pauses = new List<bool>();
        // The probe joins before play starts, so its list holds each pause call of the test: true
        // when the ad covers, false when it closes.
        f.Scene.Create("PauseProbe").Add(new PauseProbe(pauses));
        f.Play();
        f.RunSeconds(1f);
        f.Click("PauseButton");
        f.Step();

        Assert.True(f.Game.Covered);
        Assert.Equal(HouseAdKind.Interstitial, f.Overlay.Showing);
        Assert.True(f.Game.Sound.Suspended);
        Assert.Equal([true], pauses);
        Assert.Contains("HandleInterstitialOpened event received", f.LogLines);
        // Taken under the ad and compared again after 3.1 unscaled seconds, to show that scaled
        // time has not moved.
        double time = f.Time;
        Assert.Null(f.Overlay.OfferedClose);

        // The resume button under the ad gets no touch.
        Button resume = f.Button("ResumeButton");
        f.Host.Click(resume);
        Assert.True(f.RGM.pause);

        // With 2.8 of the 3 seconds gone the countdown still reads 1, so a part of a second shows
        // as a whole one. The next 0.3 passes the limit and the close appears.
        f.RunUnscaled(2.8);
        Assert.Null(f.Overlay.OfferedClose);
        Assert.Equal("1", f.Overlay.View!.InterstitialCountdown.Text);
        f.RunUnscaled(0.3);
        Button close = f.Overlay.OfferedClose!;
        Assert.Equal("InterstitialCloseButton", close.Owner.Name);
        Assert.Equal(time, f.Time);

        f.Host.Click(close);
        f.Step();
        Assert.False(f.Game.Covered);
        Assert.False(f.Game.Sound.Suspended);
        Assert.Equal([true, false], pauses);
        Assert.Contains("HandleInterstitialClosed event received", f.LogLines);
        // The flag is true again once the ad has closed; the app-open ad depends on it.
        Assert.True(f.Scene.Find<AdsManager>()!.isAd);
    }

    /// <summary>
    /// Ends a run on a hurdle and buys the continue with a full view. The heart comes only after
    /// the close, not when the countdown ends.
    /// </summary>
    [Fact]
    public void ContinueAfterTheRewardedAdWatchedToItsEnd_RunsOn_ThroughTheRealGameOverPanel()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        f.Play();
        // A moving hurdle 6 units ahead ends the run, which brings up the panel with the continue
        // button.
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));

        f.Click("ContinueButton");
        f.Step();
        Assert.Equal(HouseAdKind.Rewarded, f.Overlay.Showing);
        // The reward takes 5 seconds: at 4.9 there is neither a close nor a heart, and 0.2 more
        // passes the mark.
        f.RunUnscaled(4.9);
        Assert.Null(f.Overlay.OfferedClose);
        Assert.Equal(0, f.Score.HeartValue);
        f.RunUnscaled(0.2);
        Assert.Equal("Reward earned!", f.Overlay.View!.RewardedStatus.Text);

        f.Host.Click(f.Overlay.OfferedClose!);
        f.Step(2);
        Assert.False(f.Game.Covered);
        Assert.Equal(1, f.Score.HeartValue);
        Assert.False(f.Shown("GameOverPanel"));
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(25f, f.RSM.SpeedManager);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 continue", f.LogLines);
    }

    /// <summary>
    /// Leaves the same ad after about 2 of its 5 seconds, so the run must stay over.
    /// </summary>
    [Fact]
    public void ARewardedAdClosedEarly_ContinuesNothing()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        f.Play();
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        f.Click("ContinueButton");
        f.Step();
        f.RunUnscaled(2);

        // This early close is a button of its own; OfferedClose stays null until the reward is
        // earned.
        f.Host.Click(f.Overlay.View!.RewardedEarlyClose);
        // Thirty frames give a reward that came late the time to show up before the checks.
        f.Step(30);
        Assert.False(f.Game.Covered);
        Assert.Equal(0, f.Score.HeartValue);
        Assert.True(f.Shown("GameOverPanel"));
        Assert.DoesNotContain(f.LogLines, static l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
    }

    /// <summary>
    /// FirstOnly fills the placement network and leaves the unit network empty, so every view here
    /// has to come from the placement.
    /// </summary>
    [Fact]
    public void APlacementRewardedView_ClosedEarly_IsSkipped_WatchedThrough_IsCompleted()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.FirstOnly);
        // Lets the load started with the scene answer before the first show.
        f.RunUnscaled(0.1);
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        ad.ShowAd();
        f.Step();
        f.Host.Click(f.Overlay.View!.RewardedEarlyClose);
        f.Step(2);
        // One heart is what the scene starts with, so the skipped view added nothing; the
        // completed one below makes it two.
        Assert.Equal(1, f.Score.HeartValue);

        // Skipped: not loaded again, so the next show fails and the unit network (which fills nothing) cannot stand in.
        ad.ShowAd();
        f.Step(2);
        Assert.False(f.Game.Covered);
        Assert.Contains("Error showing Ad Unit Rewarded_Android: NotReady - placement Rewarded_Android is not ready", f.LogLines);

        ad.LoadAd();
        f.Step();
        ad.ShowAd();
        f.Step();
        // Just past the 5 second length, so the view counts as completed.
        f.RunUnscaled(5.05);
        f.Host.Click(f.Overlay.OfferedClose!);
        f.Step(2);
        // The score manager took the flag and granted the continue: one heart more.
        Assert.Contains("reward complete", f.LogLines);
        Assert.Equal(2, f.Score.HeartValue);
    }

    /// <summary>
    /// Skipping asks for an interstitial and changes scene at once, so the overlay has to appear in
    /// the new scene and above a banner that outlives the old one.
    /// </summary>
    [Fact]
    public void TheSkipInterstitial_ShowsOverTheGameScene_OnTheSameOverlay_AndTheBannerStaysUnderIt()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill, scene: "Ads");
        f.Step(2);
        SceneObject banner = f.Named("HouseBanner");

        f.Click("SkipButton");
        f.Step();
        Assert.Equal("RunnerGamePlay", f.Scene.Name);
        // Nothing removes the banner when the ads scene is left; the full-screen ad covers it with the rest.
        Assert.Same(banner, f.Scene.FindNamed("HouseBanner"));
        Assert.True(f.Overlay.View!.Root.Get<Canvas>()!.SortOrder > banner.Get<Canvas>()!.SortOrder);
        Assert.True(f.Game.Covered);
        SceneObject overlay = f.Overlay.View!.Root;
        // The overlay's root belongs to the scene now running, not to the ads scene that was left.
        Assert.Same(f.Scene, overlay.Scene);

        f.RunUnscaled(3.1);
        f.Host.Click(f.Overlay.OfferedClose!);
        f.Step(3);
        Assert.False(f.Game.Covered);
        // The game scene had not started when the ad came, so its resume check offers no app-open ad on top.
        Assert.DoesNotContain("Displayed app open ad", f.LogLines);
        f.Play();
        Assert.True(f.RGM.GamePlay);
    }

    /// <summary>
    /// Coming back from the background is what triggers the app-open ad; unlike the other kinds, it
    /// offers its close on the first frame.
    /// </summary>
    [Fact]
    public void AReturnToTheForeground_ShowsTheAppOpenAd_ContinueClosesItAndLoadsTheNext()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        f.Step(2);
        // The two steps above let the first app-open load answer; without a loaded ad the return
        // would show nothing.
        Assert.True(AppOpenAdManager.Instance(f.Game).IsAdAvailable);

        f.Game.SetInBackground(true);
        f.Game.SetInBackground(false);
        f.Step();
        Assert.Equal(HouseAdKind.AppOpen, f.Overlay.Showing);
        Assert.Equal("AppOpenContinueButton", f.Overlay.OfferedClose!.Owner.Name);
        Assert.Contains("Displayed app open ad", f.LogLines);
        Assert.Contains(f.LogLines, static l => l.StartsWith("Received paid event. (currency: USD, value: ", StringComparison.Ordinal) && !l.EndsWith(')'));

        f.Host.Click(f.Overlay.OfferedClose!);
        f.Step(2);
        Assert.False(f.Game.Covered);
        Assert.Contains("Closed app open ad", f.LogLines);
        // Available again because closing starts the next load, which is answered within the two
        // steps.
        Assert.True(AppOpenAdManager.Instance(f.Game).IsAdAvailable);
    }

    /// <summary>
    /// Presses Escape once before the close is allowed and once after. The first does nothing, the
    /// second closes the ad, and neither resumes the paused run.
    /// </summary>
    [Fact]
    public void EscapeWhileAnAdCovers_GoesToTheAd_NotToTheRun()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        f.Play();
        f.Click("PauseButton");
        f.Step();
        f.Host.Keys.Tap(Key.Escape);
        f.Step(2);
        Assert.True(f.Game.Covered);
        Assert.True(f.RGM.pause);

        f.RunUnscaled(3.1);
        f.Host.Keys.Tap(Key.Escape);
        // The key is read in the frame's input; the ad closes between that frame and the next.
        f.Step(2);
        Assert.False(f.Game.Covered);
        Assert.True(f.RGM.pause);
    }

    /// <summary>
    /// Each row gives the kind, the second of the tap and the second the ad may close. An
    /// interstitial tapped at 1.0 stays until 3 and a rewarded ad tapped at 4.9 until 5, while a
    /// tap after the limit closes it right away.
    /// </summary>
    [Theory]
    [InlineData(HouseAdKind.Interstitial, 1.0, HouseAdOverlay.InterstitialCloseDelay)]
    [InlineData(HouseAdKind.Interstitial, 3.5, 3.5)]
    [InlineData(HouseAdKind.Rewarded, 1.0, HouseAdOverlay.RewardedLength)]
    [InlineData(HouseAdKind.Rewarded, 4.9, HouseAdOverlay.RewardedLength)]
    [InlineData(HouseAdKind.Rewarded, 5.2, 5.2)]
    public void TryIt_GoesBackToTheGame_AsSoonAsTheAdMayClose_NeverCuttingARewardShort(HouseAdKind kind, double tapAt, double closesAt)
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        f.Step();
        bool? completed = null;
        int clicks = 0;
        // As the game's own request does, so the return from this ad brings no app-open ad on top.
        f.Scene.Find<AdsManager>()!.isAd = false;
        Assert.True(f.Overlay.TryPresent(kind, c => completed = c, () => clicks++));
        f.Step();
        HouseAdCard card = kind == HouseAdKind.Interstitial ? f.Overlay.View!.InterstitialCard : f.Overlay.View!.RewardedCard;
        Assert.Equal(HouseAdOverlay.TryItText, card.Action.Text);

        // Elapsed already holds the frame stepped above, so subtracting it lands the tap on the
        // wanted second.
        f.RunUnscaled(tapAt - f.Overlay.Elapsed);
        f.Host.Click(card.Action);
        Assert.Equal(1, clicks);
        if (closesAt > tapAt)
        {
            Assert.Equal(HouseAdOverlay.BackSoonText, card.Action.Text);
            // Stops 0.1 second before the close is due, where the ad must still cover; the 0.2
            // below then crosses the mark.
            f.RunUnscaled(closesAt - 0.1 - f.Overlay.Elapsed);
            Assert.True(f.Game.Covered);
            Assert.Null(completed);
        }

        f.RunUnscaled(0.2);
        Assert.False(f.Game.Covered);
        Assert.True(completed);
    }

    /// <summary>
    /// Compares the countdown's text with the width of its bar. At 0.6 of 5 seconds 4.4 are left,
    /// so the bar must be 1 - 4.4 / 5 = 0.12 full.
    /// </summary>
    [Theory]
    [InlineData(0.6, "Reward in 4.4 s")]
    [InlineData(2.5, "Reward in 2.5 s")]
    [InlineData(4.95, "Reward in 0.1 s")]
    public void TheRewardedCountdown_ReadsTheSameTimeAsItsBar(double at, string text)
    {
        // At 100 frames a second a step is 0.01 second, fine enough to stop at 4.95.
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill, fps: 100f);
        f.Step();
        Assert.True(f.Overlay.TryPresent(HouseAdKind.Rewarded, _ => { }));
        f.RunUnscaled(at - f.Overlay.Elapsed);

        HouseAdView view = f.Overlay.View!;
        Assert.Equal(text, view.RewardedStatus.Text);
        double left = double.Parse(text.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        // The text shows tenths, and a tenth of 5 seconds is 0.02 of the bar, hence the tolerance.
        Assert.Equal(1 - left / HouseAdOverlay.RewardedLength, view.RewardedBar.Size.X / view.RewardedBarWidth, 0.02);
    }

    [Fact]
    public void TheBannersPlay_TakesThePlayerOnToTheGame_AsABannerClickOpensAndCloses()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill, scene: "Ads");
        f.Step(2);
        f.Click("HouseBannerPlay");
        f.Step(2);

        Assert.Equal("RunnerGamePlay", f.Scene.Name);
        // The whole list is compared, so a second open or close would fail too. Interstitial lines
        // start with HandleInterstitial and are not picked up.
        Assert.Equal(["HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received"], f.LogLines.Where(static l => l.StartsWith("HandleAd", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keeps each pause notice in order, so that a repeated or missing one shows in the list.
    /// </summary>
    private sealed class PauseProbe(List<bool> into) : Behaviour
    {
        public override void OnAppPause(bool paused) => into.Add(paused);
    }
}
