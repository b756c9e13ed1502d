using Velmora.platform.ads;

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

internal sealed class FakeInterstitialAd(string adUnitId) : IInterstitialAd
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public string AdUnitId { get; } = adUnitId;

    public int LoadCount { get; private set; }

    public int ShowCount { get; private set; }

    public bool Loaded { get; private set; }

    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request) => LoadCount++;

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        ShowCount++;
        Loaded = false;
    }

    public void Destroy() => Destroyed = true;

    public void FinishLoad()
    {
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void FailLoad(string message = "No fill.") => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new AdError(3, "fake", message)));

    public void Open() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void FailShow() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(4, "fake", "not ready")));
}

internal sealed class FakeRewardedAd(string adUnitId) : IRewardedAd
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; } = adUnitId;

    public int LoadCount { get; private set; }

    public int ShowCount { get; private set; }

    public bool Loaded { get; private set; }

    public bool HasFailedToLoadHandler => OnAdFailedToLoad != null;

    public void LoadAd(AdRequest request) => LoadCount++;

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        ShowCount++;
        Loaded = false;
    }

    public void Destroy()
    {
    }

    public void FinishLoad()
    {
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new AdError(3, "fake", "No fill.")));

    public void FailShow() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(4, "fake", "not ready")));

    public void Open() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    public void EarnReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new Reward(type, amount));

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    /// <summary>Opens, earns the reward and closes, as a view watched to its end does.</summary>
    public void WatchToTheEnd(string type = "coins", double amount = 10)
    {
        Open();
        EarnReward(type, amount);
        Close();
    }
}

internal sealed class FakeBannerView(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public int LoadCount { get; private set; }

    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request) => LoadCount++;

    public void Destroy() => Destroyed = true;

    public void FinishLoad() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new AdError(3, "fake", "No fill.")));

    public void OpenAndClose()
    {
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}

internal sealed class FakeAppOpenAd : IAppOpenAd
{
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidRecordImpression;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public int ShowCount { get; private set; }

    public void Show() => ShowCount++;

    public void Destroy()
    {
    }

    public void Present() => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);

    public void Dismiss() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty);

    public void FailPresent(string message) => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(new AdError(1, "fake", message)));

    public void Impression() => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty);

    public void Paid(string currency, long value) => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue(currency, value)));
}
