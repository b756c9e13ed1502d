/*
 * Plays the life of a rewarded ad in simulation, with one state field deciding what each call may
 * do. LoadAd draws a delay and an outcome from the network and posts the result; a loaded ad can
 * then be presented on the shared overlay, which reports back to Closed. Load and show results
 * arrive as events from queued callbacks, and Destroy silences those still waiting.
 */
namespace Velmora.platform.ads;

/// <summary>A simulated rewarded ad: loads through the network, shows the house rewarded ad once; watched to its end it earns the unit's reward.</summary>
internal sealed class SimulatedRewardedAd(SimulatedAdUnitAds sdk, string adUnitId) : IRewardedAd
{
    private AdState _state;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; } = adUnitId;

    public void LoadAd(AdRequest request)
    {
        if (_state is AdState.Destroyed or AdState.Loading)
        {
            return;
        }

        _state = AdState.Loading;
        (double latency, bool fills) = sdk.Network.NextLoad();
        sdk.Queue.Post(latency, () =>
        {
            // The ad may have been destroyed during the delay; its state is then no longer Loading
            // and the result is dropped without an event.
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

        // Leaving Loaded now, before the queued callback runs, makes a second Show in between fail
        // as not ready instead of presenting twice.
        _state = AdState.Shown;
        sdk.Queue.Post(0, () =>
        {
            if (sdk.Overlay.TryPresent(HouseAdKind.Rewarded, Closed))
            {
                Raise(OnAdOpening, EventArgs.Empty);
            }
            else
            {
                Raise(OnAdFailedToShow, new AdErrorEventArgs(SimulatedAdUnitAds.AnotherShowing()));
            }
        });
    }

    public void Destroy() => _state = AdState.Destroyed;

    private void Closed(bool watchedToEnd)
    {
        // The reward is raised before the close, so a handler of OnAdClosed can already know
        // whether it was earned.
        if (watchedToEnd)
        {
            Raise(OnUserEarnedReward, SimulatedAdUnitAds.UnitReward);
        }

        Raise(OnAdClosed, EventArgs.Empty);
    }

    private void Raise<T>(EventHandler<T>? handler, T args)
    {
        if (_state != AdState.Destroyed)
        {
            handler?.Invoke(this, args);
        }
    }
}
