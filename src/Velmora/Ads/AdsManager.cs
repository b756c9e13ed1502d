using Velmora.Engine.Scenes;
using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>
/// The game's one entry for interstitial and rewarded ads: keeps one of each from the ad-unit network loaded, shows
/// them when asked, and falls back to the placement network's when its own has not loaded. Requests the banner too.
/// </summary>
/// <remarks>Every ad event arrives on the main thread between frames; the handlers only log, set flags and ask for new ads.</remarks>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>A rewarded ad of the ad-unit network was watched to its end; the score manager clears it.</summary>
    public bool WathCompleteAd;

    public IBannerView? bannerView;

    public IInterstitialAd? interstitial;

    public IRewardedAd? rewardedAd;

    /// <summary>False from a full-screen request until the app next comes back to the foreground (read there).</summary>
    public bool isAd = true;

    public string interstitialUnitId = BuildSettings.InterstitialUnitId;

    public string rewardedUnitId = BuildSettings.RewardedUnitId;

    public string bannerUnitId = BuildSettings.BannerUnitId;

    private RetryBackoff _interstitialRetry = new();
    private RetryBackoff _bannerRetry = new();

    private IAdUnitAds Units => Game.Services.Get<IAdUnitAds>();

    // While an ad event or a retry runs, the load that asked for it. A kept scene comes back as a new load with
    // this same manager: what an earlier load asked for then finds it gone, as it would a removed one.
    private Scene? _answering;

    // A manager whose scene has gone asks for nothing more: the next scene's manager keeps its own ads.
    private bool Gone => Owner.Removed || (_answering != null && _answering != Scene);

    public override void OnEnter()
    {
        Units.SetiOSAppPauseOnBackground(true);
        CreateAndLoadRewardedAd();
        RequestInterstitial();
    }

    /// <summary>Shows the ad-unit interstitial if it has loaded, else the placement network's.</summary>
    public void ShowInterstitial()
    {
        isAd = false;
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }

        InterstitialAdUnit? unit = Find<InterstitialAdUnit>();
        if (unit == null)
        {
            Log.Write("no InterstitialAdUnit in scene " + CurrentScene.Name + ": no interstitial shown");
            return;
        }

        unit.ShowAd();
    }

    /// <summary>Shows the ad-unit rewarded ad if it has loaded, else the placement network's.</summary>
    public void ShowRewardedAd()
    {
        isAd = false;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }

        RewardedVideoAd? placement = Find<RewardedVideoAd>();
        if (placement == null)
        {
            Log.Write("no RewardedVideoAd in scene " + CurrentScene.Name + ": no rewarded ad shown");
        }
        else
        {
            placement.ShowAd();
        }

        Log.Write("Rewarded ad is not ready yet");
    }

    /// <summary>Shows the ad-unit interstitial only if it has loaded (the placement network's show failed).</summary>
    public void ShowLoadedInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            isAd = false;
            interstitial.Show();
        }
    }

    /// <summary>Shows the ad-unit rewarded ad only if it has loaded (the placement network's show failed).</summary>
    public void ShowLoadedRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            isAd = false;
            rewardedAd.Show();
        }
    }

    public void RequestBanner()
    {
        if (Gone)
        {
            return;
        }

        bannerView?.Destroy();
        IAdUnitAds units = Units;
        bannerView = units.CreateBanner(bannerUnitId, units.FullWidthAdaptiveBannerSize(), AdPosition.Bottom);
        bannerView.OnAdLoaded += Answering<EventArgs>(HandleAdLoaded);
        bannerView.OnAdFailedToLoad += Answering<AdFailedToLoadEventArgs>(HandleAdFailedToLoad);
        bannerView.OnAdOpening += Answering<EventArgs>(HandleAdOpened);
        bannerView.OnAdClosed += Answering<EventArgs>(HandleAdClosed);
        bannerView.LoadAd(AdRequest.Default());
    }

    public void RequestInterstitial()
    {
        if (Gone)
        {
            return;
        }

        interstitial?.Destroy();
        interstitial = Units.CreateInterstitial(interstitialUnitId);
        interstitial.OnAdLoaded += Answering<EventArgs>(HandleInterstitialLoaded);
        interstitial.OnAdFailedToLoad += Answering<AdFailedToLoadEventArgs>(HandleInterstitialFailedToLoad);
        interstitial.OnAdOpening += Answering<EventArgs>(HandleInterstitialOpened);
        interstitial.OnAdClosed += Answering<EventArgs>(HandleInterstitialClosed);
        interstitial.LoadAd(AdRequest.Default());
    }

    public void CreateAndLoadRewardedAd()
    {
        if (Gone)
        {
            return;
        }

        // The previous one is dropped, not destroyed.
        rewardedAd = Units.CreateRewardedAd(rewardedUnitId);
        rewardedAd.OnAdLoaded += Answering<EventArgs>(HandleRewardedAdLoaded);
        rewardedAd.OnAdOpening += Answering<EventArgs>(HandleRewardedAdOpening);
        rewardedAd.OnAdFailedToShow += Answering<AdErrorEventArgs>(HandleRewardedAdFailedToShow);
        rewardedAd.OnUserEarnedReward += Answering<Reward>(HandleUserEarnedReward);
        rewardedAd.OnAdClosed += Answering<EventArgs>(HandleRewardedAdClosed);
        rewardedAd.LoadAd(AdRequest.Default());
    }

    /// <summary>Asks again after the backoff's wait, on the unscaled clock, unless this manager's scene has gone by then.</summary>
    private void RetryLater(ref RetryBackoff backoff, Action request)
    {
        if (Gone)
        {
            return;
        }

        MainThreadQueue.Of(Game).Post(backoff.NextDelay(), Answering(request));
    }

    /// <summary>The handler as an ad asked for now is given it: run later, it answers this load.</summary>
    private EventHandler<T> Answering<T>(EventHandler<T> handler)
    {
        Scene? askedIn = Scene;
        return (sender, args) =>
        {
            Scene? outer = _answering;
            _answering = askedIn;
            try
            {
                handler(sender, args);
            }
            finally
            {
                _answering = outer;
            }
        };
    }

    private Action Answering(Action work)
    {
        Scene? askedIn = Scene;
        return () =>
        {
            Scene? outer = _answering;
            _answering = askedIn;
            try
            {
                work();
            }
            finally
            {
                _answering = outer;
            }
        };
    }
}
