namespace Velmora.Platform.Ads;

/// <summary>
/// The placement network: initialised with a game id, it loads and shows named placements ("Interstitial_Android",
/// "Rewarded_Android", ...) and reports to the listener given with each call.
/// </summary>
/// <remarks>Listener calls come on the main thread between frames, never inside the call that caused them.</remarks>
public interface IPlacementAds
{
    /// <summary>True once <see cref="Initialize"/> has been called with a game id.</summary>
    bool IsInitialized { get; }

    void Initialize(string gameId);

    /// <summary>Loads a placement; the listener hears that it loaded or why it did not.</summary>
    void Load(string placementId, IPlacementLoadListener listener);

    /// <summary>Shows a loaded placement; the listener hears its start, clicks and completion, or why it could not show.</summary>
    void Show(string placementId, IPlacementShowListener listener);
}
