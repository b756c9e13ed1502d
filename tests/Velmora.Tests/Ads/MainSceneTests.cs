/*
 * Checks when a return from the background offers an app open ad. The scene loads one on entering
 * and consults the ad manager's isAd flag on each return: a full-screen request clears it, the
 * next return only sets it again, and the one after that shows the ad.
 */
using Velmora.Ads;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ads;

[Collection(GamePlayCollection.Name)]
public sealed class MainSceneTests
{
    [Fact]
    public void Entering_LoadsAnAppOpenAd()
    {
        using var f = new GamePlayFixture();
        Assert.Single(f.Units.AppOpenLoads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstReturnAfterAFullScreenRequest_ShowsNoAppOpenAdAndReArms_TheNextOffersOne(bool rewarded)
    {
        using var f = new GamePlayFixture();
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        AdsManager m = f.Scene.Find<AdsManager>()!;
        if (rewarded)
        {
            m.ShowRewardedAd();
        }
        else
        {
            // No unit ad is loaded in either case, so it is the request itself, not a shown unit
            // ad, that clears the flag.
            m.ShowInterstitial();
        }

        Assert.False(m.isAd);

        // Going to the background does nothing by itself: only the return counts.
        f.Game.SetInBackground(true);
        Assert.False(m.isAd);
        Assert.Equal(0, ad.ShowCount);
        f.Game.SetInBackground(false);
        Assert.True(m.isAd);
        Assert.Equal(0, ad.ShowCount);

        f.Game.SetInBackground(true);
        f.Game.SetInBackground(false);
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void AReturnWithNoAdLoaded_ShowsNothing()
    {
        using var f = new GamePlayFixture();
        f.Game.SetInBackground(true);
        f.Game.SetInBackground(false);
        // The flag allowed an ad on this return; nothing was shown because the pending load had
        // not been filled.
        Assert.True(f.Scene.Find<AdsManager>()!.isAd);
        Assert.DoesNotContain("Displayed app open ad", f.LogLines);
    }
}
