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

    [Fact]
    public void TheFirstReturnAfterAFullScreenRequest_ShowsNoAppOpenAdAndReArms_TheNextOffersOne()
    {
        using var f = new GamePlayFixture();
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        AdsManager m = f.Scene.Find<AdsManager>()!;
        m.ShowInterstitial();
        Assert.False(m.isAd);

        f.Game.SetInBackground(true);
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
        Assert.True(f.Scene.Find<AdsManager>()!.isAd);
        Assert.DoesNotContain("Displayed app open ad", f.LogLines);
    }
}
