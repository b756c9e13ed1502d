/*
 * Turns the ad-unit network's callbacks into retries, reloads and the reward flag. The request
 * methods subscribe these handlers through Answering, which sets _answering for the length of the
 * call so that Gone can tell an earlier load's ad from the current one's. A banner or interstitial
 * that loads resets its backoff, and one that fails is requested again through RetryLater.
 */
using System.Globalization;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>The ad-unit network's events: banner, interstitial and rewarded ad.</summary>
/// <remarks>On a manager gone (its scene left) they only log: what they would set belongs to no run any more.</remarks>
public sealed partial class AdsManager
{
    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        if (!Gone)
        {
            _bannerRetry.Reset();
        }

        Log.Write("HandleAdLoaded event received");
    }

    /// <summary>
    /// Passed by ref because RetryBackoff is a struct: doubling a copy would leave every wait at 1
    /// s instead of 1, 2, 4 and so on up to 60.
    /// </summary>
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => RetryLater(ref _bannerRetry, RequestBanner);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Write("HandleAdClosed event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
        if (!Gone)
        {
            _interstitialRetry.Reset();
        }

        Log.Write("HandleInterstitialLoaded event received");
    }

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => RetryLater(ref _interstitialRetry, RequestInterstitial);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Write("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Write("HandleInterstitialClosed event received");
        // Destroys the closed ad and loads its successor; the Gone check is inside the request.
        RequestInterstitial();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Write("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Write("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        CreateAndLoadRewardedAd();
        Log.Write("HandleRewardedAdClosed event received");
    }

    /// <summary>One continue, whatever the reward's type and amount.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        Log.Write("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        // Without this check, a reward from an earlier load of a kept scene would grant a continue
        // in the current one.
        if (!Gone)
        {
            WathCompleteAd = true;
        }
    }
}
