using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>
/// A scriptable ad-unit network: it records every ad made and every call, and raises an event only when the test
/// says so (between host steps, so between frames).
/// </summary>
internal sealed class FakeAdUnitAds : IAdUnitAds
{
    public List<FakeInterstitialAd> Interstitials { get; } = new();

    public List<FakeRewardedAd> Rewarded { get; } = new();

    public List<FakeBannerView> Banners { get; } = new();

    public List<Action<IAppOpenAd?, AdError?>> AppOpenLoads { get; } = new();

    public bool IosPause { get; private set; }

    public FakeInterstitialAd Interstitial => Interstitials[^1];

    public FakeRewardedAd RewardedAd => Rewarded[^1];

    public void SetiOSAppPauseOnBackground(bool pause) => IosPause = pause;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitialAd(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeRewardedAd(adUnitId);
        Rewarded.Add(ad);
        return ad;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBannerView(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public AdSize FullWidthAdaptiveBannerSize() => new(1080f, 180f);

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed) =>
        AppOpenLoads.Add(completed);

    /// <summary>Ends the latest app-open load with a fresh ad and returns it.</summary>
    public FakeAppOpenAd FillAppOpen()
    {
        var ad = new FakeAppOpenAd();
        AppOpenLoads[^1](ad, null);
        return ad;
    }

    public void FailAppOpen(string message) => AppOpenLoads[^1](null, new AdError(3, "fake", message));

    public int InterstitialShows => Interstitials.Sum(static i => i.ShowCount);
}
