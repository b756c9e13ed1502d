using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable rewarded ad: counts loads and shows; the test raises its events.</summary>
internal sealed class FakeRewardedAd(string adUnitId) : FakeFullScreenAd(adUnitId), IRewardedAd
{
    public event EventHandler<Reward>? OnUserEarnedReward;

    public void EarnReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new Reward(type, amount));

    /// <summary>Opens, earns the reward and closes, as a view watched to its end does.</summary>
    public void WatchToTheEnd(string type = "coins", double amount = 10)
    {
        Open();
        EarnReward(type, amount);
        Close();
    }
}
