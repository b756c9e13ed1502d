/*
 * Moves an ad unit through idle, loading, loaded, shown and destroyed, with _state deciding what
 * each call may do. LoadAd and Show post their outcomes to the queue, and the overlay calls Closed
 * when the player closes the ad. Derived classes can override Closed to learn whether the ad ran
 * to its end.
 */
namespace Velmora.Platform.Ads;

/// <summary>A simulated full-screen ad unit: loads through the network, then shows its house ad once.</summary>
internal abstract class SimulatedFullScreenAd(SimulatedAdUnitAds sdk, string adUnitId, HouseAdKind kind)
{
    private AdState _state;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public string AdUnitId { get; } = adUnitId;

    public void LoadAd(AdRequest request)
    {
        // A load is also accepted from Loaded: IsLoaded then turns false until the answer, and no
        // fill leaves the unit Idle.
        if (_state is AdState.Destroyed or AdState.Loading)
        {
            return;
        }

        _state = AdState.Loading;
        (double latency, bool fills) = sdk.Network.NextLoad();
        sdk.Queue.Post(latency, () =>
        {
            // Destroy during the wait has replaced Loading, so the late answer is dropped and
            // cannot revive the ad.
            if (_state != AdState.Loading)
            {
                return;
            }

            _state = fills ? AdState.Loaded : AdState.Idle;
            if (fills)
            {
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(SimulatedAdUnitAds.NoFill()));
            }
        });
    }

    public bool IsLoaded() => _state == AdState.Loaded;

    public void Show()
    {
        if (_state != AdState.Loaded)
        {
            sdk.Queue.Post(0, () => Raise(OnAdFailedToShow, new AdErrorEventArgs(SimulatedAdUnitAds.NotReady())));
            return;
        }

        // Leaving Loaded at once makes a second Show report not ready. The ad stays used even when
        // the overlay refuses it, so showing again takes another LoadAd.
        _state = AdState.Shown;
        sdk.Queue.Post(0, () =>
        {
            if (sdk.Overlay.TryPresent(kind, Closed))
            {
                Raise(OnAdOpening, EventArgs.Empty);
            }
            else
            {
                Raise(OnAdFailedToShow, new AdErrorEventArgs(SimulatedAdUnitAds.AnotherShowing()));
            }
        });
    }

    /// <summary>
    /// Final: no path leaves Destroyed, and Raise drops events from here on.
    /// </summary>
    public void Destroy() => _state = AdState.Destroyed;

    /// <summary>The house ad was closed; <paramref name="watchedToEnd"/> says whether it ran to its end.</summary>
    protected virtual void Closed(bool watchedToEnd) => Raise(OnAdClosed, EventArgs.Empty);

    /// <summary>Delivers an event unless the ad has been destroyed meanwhile.</summary>
    protected void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (_state != AdState.Destroyed)
        {
            handler?.Invoke(this, args);
        }
    }
}
