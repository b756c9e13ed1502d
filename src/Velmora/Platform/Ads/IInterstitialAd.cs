namespace Velmora.Platform.Ads;

/// <summary>A full-screen interstitial of the ad-unit network.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<EventArgs>? OnAdClosed;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Drops the ad: it raises no more events and cannot be shown.</summary>
    void Destroy();
}
