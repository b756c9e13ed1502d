/*
 * Checks the simulated ad-unit network: when its events arrive, what a failed or destroyed ad
 * does, and how the banner insets the game. Requests go through the service or the scene's
 * AdsManager, and their answers come only when the fixture steps a frame. The tests therefore
 * check the state both before and after a step.
 */
using Velmora.Ads;
using Velmora.Engine.Ui;
using Velmora.Engine.Scenes;
using Velmora.Platform.Ads;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Platform;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps the scene tests apart.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class SimulatedAdUnitAdsTests
{
    [Fact]
    public void Events_ComeBetweenFrames_NeverInsideTheCallThatCausedThem()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        IAdUnitAds units = f.Game.Services.Get<IAdUnitAds>();
        IInterstitialAd ad = units.CreateInterstitial("unit");
        int loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.LoadAd(AdRequest.Default());
        // The fill has no latency, yet nothing may arrive inside the call; the answer needs a
        // step.
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());

        f.Step();
        Assert.Equal(1, loaded);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void AFailingLoadThatAsksAgainAtOnce_WaitsAFrameEachTime_InsteadOfSpinning()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.None);
        IAdUnitAds units = f.Game.Services.Get<IAdUnitAds>();
        IInterstitialAd ad = units.CreateInterstitial("unit");
        int failures = 0;
        // Asks again from inside the failure handler. Were that answered at once it would recurse
        // without end; instead four steps give four failures.
        ad.OnAdFailedToLoad += (_, e) =>
        {
            failures++;
            Assert.Equal("No fill.", e.LoadAdError.Message);
            ad.LoadAd(AdRequest.Default());
        };
        ad.LoadAd(AdRequest.Default());
        f.Step(4);
        Assert.Equal(4, failures);
    }

    [Fact]
    public void ADestroyedAd_RaisesNothing_AndAShowWithNothingLoadedFails()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        IAdUnitAds units = f.Game.Services.Get<IAdUnitAds>();
        IInterstitialAd gone = units.CreateInterstitial("unit");
        int events = 0;
        gone.OnAdLoaded += (_, _) => events++;
        gone.LoadAd(AdRequest.Default());
        // Destroyed while the load is still unanswered, so the pending answer has to be dropped.
        gone.Destroy();
        f.Step(3);
        Assert.Equal(0, events);

        IRewardedAd rewarded = units.CreateRewardedAd("unit");
        string? failed = null;
        rewarded.OnAdFailedToShow += (_, e) => failed = e.AdError.Message;
        // Nothing was loaded, so the show fails through the event, a frame later, and does not
        // throw.
        rewarded.Show();
        f.Step();
        Assert.Equal("The ad is not ready.", failed);
        Assert.False(f.Game.Covered);
    }

    [Fact]
    public void ASecondFullScreenAd_CannotShowOverTheFirst()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        // Gives the ads time to load, so the second show is refused because of the first ad and
        // not for want of one.
        f.Step(2);
        AdsManager m = f.Scene.Find<AdsManager>()!;
        m.ShowInterstitial();
        m.ShowRewardedAd();
        f.Step();
        Assert.Equal(HouseAdKind.Interstitial, f.Overlay.Showing);
        Assert.Equal(1, f.Overlay.ShownCount);
    }

    [Fact]
    public void TheBannerStrip_ShowsAlongTheBottomOnceLoaded_AndGoesWhenDestroyed()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        AdsManager m = f.Scene.Find<AdsManager>()!;
        m.RequestBanner();
        Assert.Null(f.Scene.FindNamed("HouseBanner"));
        f.Step();
        Engine.Ui.Panel strip = f.Scene.FindNamed("HouseBannerStrip")!.Get<Engine.Ui.Panel>()!;
        // The strip's lower edge lies on the canvas's bottom at 1920, and the viewport gives up
        // exactly the strip's height.
        Assert.Equal(1920f, strip.CanvasPosition.Y + strip.Size.Y);
        Assert.True(strip.OnScreen);
        Assert.Equal(new GameViewport(0f, strip.Size.Y), f.Game.Viewport);
        Assert.Contains("HandleAdLoaded event received", f.LogLines);

        m.bannerView!.Destroy();
        f.Step();
        Assert.Null(f.Scene.FindNamed("HouseBanner"));
        Assert.False(f.Game.Viewport.IsInset);
    }

    /// <summary>
    /// The request is still open when its scene is replaced; the banner must appear in the game
    /// scene all the same, with its 180 high strip.
    /// </summary>
    [Fact]
    public void ABannerThatAnswersAfterItsSceneHasGone_ShowsOverTheNextScene()
    {
        using var f = new GamePlayFixture(simulatedAds: AdsMode.Fill);
        // Asked for in a frame that also leaves the scene, as a quick SKIP does: the answer comes after the load.
        f.Scene.Create("BannerThenLeave").Add(new BannerThenLeave());
        f.Step(2);
        f.RunSeconds(1f);

        // The view is the app's, not the scene's, and nothing destroyed it.
        Assert.NotNull(f.Scene.FindNamed("HouseBanner"));
        Assert.Equal(180f, f.Game.Viewport.Bottom);
        Assert.Contains("HandleAdLoaded event received", f.LogLines);
    }

    /// <summary>
    /// Requests the banner and loads the next scene in one frame, then disables itself so that it
    /// does this only once.
    /// </summary>
    private sealed class BannerThenLeave : Behaviour
    {
        public override void OnFrame()
        {
            Find<AdsManager>()!.RequestBanner();
            Scenes.Load(RunnerGameManager.GamePlaySceneName);
            Enabled = false;
        }
    }
}
