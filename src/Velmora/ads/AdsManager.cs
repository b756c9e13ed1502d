using Velmora.Engine.Scenes;

namespace Velmora.ads;

/// <summary>
/// Stand-in for the advertising manager until the ad networks are built: interstitials do nothing
/// and a rewarded view completes at once. The ads work replaces this class whole.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Set when a rewarded advertisement has been watched to its end; the score manager clears it.</summary>
    public bool WathCompleteAd;

    /// <summary>A full-screen advertisement was asked for since the app last came to the foreground.</summary>
    public bool isAd;

    /// <summary>Interstitials asked for (the stand-in shows none).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Rewarded views asked for.</summary>
    public int RewardedRequests { get; private set; }

    public void ShowInterstitial()
    {
        InterstitialRequests++;
    }

    public void ShowRewardedAd()
    {
        RewardedRequests++;
        WathCompleteAd = true;
    }
}
