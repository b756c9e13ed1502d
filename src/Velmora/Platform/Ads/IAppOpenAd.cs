namespace Velmora.Platform.Ads;

/// <summary>A loaded app-open ad of the ad-unit network, shown once over the app as it opens or comes back.</summary>
public interface IAppOpenAd
{
    event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;

    event EventHandler<EventArgs>? OnAdDidRecordImpression;

    event EventHandler<AdValueEventArgs>? OnPaidEvent;

    void Show();

    void Destroy();
}
