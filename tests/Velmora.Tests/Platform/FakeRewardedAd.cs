using Velmora.platform.ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable rewarded ad: counts loads and shows; the test raises its events.</summary>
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
