namespace Velmora.Platform.Ads;

/// <summary>A simulated rewarded ad: loads through the network, shows the house rewarded ad once; watched to its end it earns the unit's reward.</summary>
internal sealed class SimulatedRewardedAd(SimulatedAdUnitAds sdk, string adUnitId)
    : SimulatedFullScreenAd(sdk, adUnitId, HouseAdKind.Rewarded), IRewardedAd
{
    public event EventHandler<Reward>? OnUserEarnedReward;

    protected override void Closed(bool watchedToEnd)
    {
        if (watchedToEnd)
        {
            Raise(OnUserEarnedReward, SimulatedAdUnitAds.UnitReward);
        }

        base.Closed(watchedToEnd);
    }
}
