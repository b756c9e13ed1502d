using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Replay;

/// <summary>
/// The platform a replay runs on: it opens no link, shares nothing, leaves the screen's sleep alone and asks for no
/// ad (every load stays unanswered); whether the network was there comes from the record, frame by frame.
/// </summary>
public sealed class ReplayPlatform : ILinkService, IShareService, IScreenSleep, INetworkReachability, IUtcClock, IPlacementAds, IAdUnitAds
{
    private readonly DateTime _now;

    public ReplayPlatform(DateTime now) => _now = now;

    /// <summary>Calls that would have reached the world outside (a link, a share, an ad shown), none of them made.</summary>
    public int Refused { get; private set; }

    public bool IsReachable { get; set; } = true;

    public DateTime UtcNow => _now;

    public bool IsInitialized { get; private set; }

    public void Open(string link) => Refused++;

    public void Share(string subject, string text) => Refused++;

    public void SetSleepTimeout(int seconds)
    {
    }

    public void Initialize(string gameId) => IsInitialized = true;

    public void Load(string placementId, IPlacementLoadListener listener)
    {
    }

    public void Show(string placementId, IPlacementShowListener listener) => Refused++;

    public void SetiOSAppPauseOnBackground(bool pause)
    {
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoAd(this);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new NoAd(this);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NoAd(this);

    public AdSize FullWidthAdaptiveBannerSize() => new(Velmora.Engine.Ui.Canvas.Width, 180f);

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
    }

    /// <summary>An ad that never loads and is never shown.</summary>
    private sealed class NoAd(ReplayPlatform platform) : IInterstitialAd, IRewardedAd, IBannerView
    {
        event EventHandler<EventArgs>? IInterstitialAd.OnAdLoaded { add { } remove { } }

        event EventHandler<AdFailedToLoadEventArgs>? IInterstitialAd.OnAdFailedToLoad { add { } remove { } }

        event EventHandler<EventArgs>? IInterstitialAd.OnAdOpening { add { } remove { } }

        event EventHandler<EventArgs>? IInterstitialAd.OnAdClosed { add { } remove { } }

        event EventHandler<AdErrorEventArgs>? IInterstitialAd.OnAdFailedToShow { add { } remove { } }

        event EventHandler<EventArgs>? IRewardedAd.OnAdLoaded { add { } remove { } }

        event EventHandler<AdFailedToLoadEventArgs>? IRewardedAd.OnAdFailedToLoad { add { } remove { } }

        event EventHandler<EventArgs>? IRewardedAd.OnAdOpening { add { } remove { } }

        event EventHandler<AdErrorEventArgs>? IRewardedAd.OnAdFailedToShow { add { } remove { } }

        event EventHandler<Reward>? IRewardedAd.OnUserEarnedReward { add { } remove { } }

        event EventHandler<EventArgs>? IRewardedAd.OnAdClosed { add { } remove { } }

        event EventHandler<EventArgs>? IBannerView.OnAdLoaded { add { } remove { } }

        event EventHandler<AdFailedToLoadEventArgs>? IBannerView.OnAdFailedToLoad { add { } remove { } }

        event EventHandler<EventArgs>? IBannerView.OnAdOpening { add { } remove { } }

        event EventHandler<EventArgs>? IBannerView.OnAdClosed { add { } remove { } }

        public void LoadAd(AdRequest request)
        {
        }

        public bool IsLoaded() => false;

        public void Show() => platform.Refused++;

        public void Destroy()
        {
        }
    }
}
