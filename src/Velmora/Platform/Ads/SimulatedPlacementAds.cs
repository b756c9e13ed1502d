/*
 * Keeps a set of loaded placement ids that ties loading to showing: a load that fills adds its id
 * when the queued callback runs, and a show takes it out again, so one load pays for one show at
 * most. Initialize has to succeed first, or both calls answer with a failure. Refusals go through
 * the queue too, so a listener is not called from inside Load or Show.
 */
namespace Velmora.Platform.Ads;

/// <summary>
/// The placement network, simulated in-process: loads answer after the network's latency, shows put a house ad on
/// the overlay; every listener call is delivered on the main thread between frames.
/// </summary>
public sealed class SimulatedPlacementAds : IPlacementAds
{
    private readonly SimulatedNetwork _network;
    private readonly MainThreadQueue _queue;
    private readonly HouseAdOverlay _overlay;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public SimulatedPlacementAds(SimulatedNetwork network, MainThreadQueue queue, HouseAdOverlay overlay)
    {
        _network = network;
        _queue = queue;
        _overlay = overlay;
    }

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    /// <summary>Whether a placement has loaded and not been shown since.</summary>
    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Initialize(string gameId)
    {
        GameId = gameId ?? "";
        // Worked out again on each call, so a later call with a null id turns the ads off.
        IsInitialized = GameId.Length > 0;
    }

    public void Load(string placementId, IPlacementLoadListener listener)
    {
        if (!IsInitialized)
        {
            _queue.Post(0, () => listener.OnPlacementFailedToLoad(placementId, PlacementLoadError.InitializeFailed, "the ads are not initialised"));
            return;
        }

        (double latency, bool fills) = _network.NextLoad();
        // The outcome is already drawn, but the set changes only when this runs: with a latency of
        // 1.5, a filled placement becomes ready about 1.5 unscaled seconds later.
        _queue.Post(latency, () =>
        {
            if (fills)
            {
                // Added before the listener is told, so a listener that calls Show at once finds
                // the placement ready.
                _loaded.Add(placementId);
                listener.OnPlacementLoaded(placementId);
            }
            else
            {
                listener.OnPlacementFailedToLoad(placementId, PlacementLoadError.NoFill, "no ad is available for " + placementId + " right now");
            }
        });
    }

    public void Show(string placementId, IPlacementShowListener listener)
    {
        if (!IsInitialized)
        {
            _queue.Post(0, () => listener.OnShowFailure(placementId, PlacementShowError.NotInitialized, "the ads are not initialised"));
            return;
        }

        // Tests and spends the load in one step, so a second Show before another load gets
        // NotReady.
        if (!_loaded.Remove(placementId))
        {
            _queue.Post(0, () => listener.OnShowFailure(placementId, PlacementShowError.NotReady, "placement " + placementId + " is not ready"));
            return;
        }

        // The prefix match is case-sensitive: "Rewarded_A" shows the rewarded ad, "rewarded_A" the
        // interstitial.
        HouseAdKind kind = placementId.StartsWith("Rewarded", StringComparison.Ordinal) ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
        _queue.Post(0, () =>
        {
            bool shown = _overlay.TryPresent(
                kind,
                completed => listener.OnShowComplete(placementId, completed ? ShowCompletionState.Completed : ShowCompletionState.Skipped),
                () => listener.OnShowClick(placementId));
            if (shown)
            {
                listener.OnShowStart(placementId);
            }
            else
            {
                // The load was spent before the overlay refused, so the placement must be loaded
                // again before another try.
                listener.OnShowFailure(placementId, PlacementShowError.AlreadyShowing, "another ad is on screen");
            }
        });
    }
}
