/*
 * Checks the scene named Ads: the banner it requests on entering, its partner and skip buttons,
 * and the components the ad manager needs to find there. The tests build GamePlayFixture with that
 * scene name and work through clicks and the fake ad units, then read the recorded links, shows,
 * sounds and scene name.
 */
using Velmora.Ads;
using Velmora.Platform;
using Velmora.Platform.Ads;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ads;

[Collection(GamePlayCollection.Name)]
public sealed class AdsSceneTests
{
    [Fact]
    public void Entering_RequestsTheBottomBannerAsWideAsTheScreen()
    {
        using var f = new GamePlayFixture(scene: "Ads");
        FakeBannerView banner = Assert.Single(f.Units.Banners);
        Assert.Equal(1, banner.LoadCount);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(1080f, banner.Size.Width);
        banner.FinishLoad();
        banner.OpenAndClose();
        Assert.Equal(["HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received"], f.LogLines.Where(static l => l.StartsWith("HandleAd", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("GamePortalButton", BuildSettings.GamePortalLink)]
    [InlineData("LiveQuizButton", BuildSettings.LiveQuizLink)]
    public void PartnerButtons_OpenTheirLink_WithoutClickFeedback(string button, string link)
    {
        using var f = new GamePlayFixture(scene: "Ads");
        // The recorder replaces the link service after the scene is entered but before the click,
        // so the button has to fetch the service when it is pressed.
        var links = new RecordingLinkService();
        f.Game.Services.Set<ILinkService>(links);
        f.Click(button);

        Assert.Equal([link], links.Opened);
        Assert.Equal(0, f.Played("ButtonClick"));
        Assert.Equal("Ads", f.Scene.Name);
    }

    [Fact]
    public void Skip_AsksForAnInterstitial_ThenLoadsTheGame()
    {
        using var f = new GamePlayFixture(scene: "Ads");
        // A loaded unit interstitial is shown directly, so its ShowCount proves the request.
        f.Units.Interstitial.FinishLoad();
        f.Click("SkipButton");

        Assert.Equal(1, f.Units.Interstitial.ShowCount);
        // The test does not open or close the interstitial, so the scene change does not wait for
        // the ad to end.
        Assert.Equal("RunnerGamePlay", f.Scene.Name);
        Assert.Equal(0, f.Played("ButtonClick"));
    }

    [Fact]
    public void TheAdsSceneHoldsEveryComponentTheManagerLooksUp()
    {
        using var f = new GamePlayFixture(scene: "Ads");
        Assert.NotNull(f.Scene.Find<AdsManager>());
        Assert.NotNull(f.Scene.Find<InterstitialAdUnit>());
        Assert.NotNull(f.Scene.Find<RewardedVideoAd>());
        Assert.NotNull(f.Scene.Find<MainScene>());
        Assert.True(f.Placements.IsInitialized);
    }
}
