namespace Velmora.Platform.Ads;

/// <summary>The ad-unit network: interstitial, rewarded, banner and app-open ads made for an ad unit id.</summary>
/// <remarks>Every event of its ads is raised on the main thread between frames, never inside the call that caused it.</remarks>
public interface IAdUnitAds
{
    /// <summary>On iOS, pause the app while a full-screen ad shows; other platforms ignore it.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>A banner of a size at a place on the screen; once loaded it shows without a separate show.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The adaptive banner size as wide as the screen in its current orientation.</summary>
    AdSize FullWidthAdaptiveBannerSize();

    /// <summary>Loads an app-open ad; the callback gets the ad, or none and the error.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed);
}
