/*
 * Turns one Show call into a queued attempt to present the app-open card on the shared overlay,
 * and reports the result through events. Success raises presented, impression and paid in that
 * order; dismissal follows once the player closes the card. Destroy only sets a flag, which the
 * queued attempt checks when it starts and the closing callback checks before raising dismissal.
 */
namespace Velmora.Platform.Ads;

/// <summary>A loaded simulated app-open ad: shown once as the house welcome card.</summary>
internal sealed class SimulatedAppOpenAd(SimulatedAdUnitAds sdk, string adUnitId) : IAppOpenAd
{
    private bool _used;
    private bool _destroyed;

    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidRecordImpression;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; } = adUnitId;

    public void Show()
    {
        // An app-open ad shows once; a second show of the same ad is ignored.
        if (_used || _destroyed)
        {
            return;
        }

        // Set before queuing, so a second Show before the queue runs posts nothing; a refused
        // presentation uses the ad up too.
        _used = true;
        sdk.Queue.Post(0, () =>
        {
            if (_destroyed)
            {
                return;
            }

            if (!sdk.Overlay.TryPresent(HouseAdKind.AppOpen, _ => { if (!_destroyed) { OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty); } }))
            {
                OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(SimulatedAdUnitAds.AnotherShowing()));
                return;
            }

            OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
            OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty);
            OnPaidEvent?.Invoke(this, new AdValueEventArgs(sdk.NextValue()));
        });
    }

    public void Destroy() => _destroyed = true;
}
