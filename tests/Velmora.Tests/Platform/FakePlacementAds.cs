/*
 * Plays the placement ad network for tests. Load and Show only store the placement with its
 * listener, in call order, and answer nothing. The test then fetches the newest listener for a
 * placement and calls it to report the outcome it wants.
 */
using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable placement network: records loads and shows with their listeners; the test answers them.</summary>
internal sealed class FakePlacementAds : IPlacementAds
{
    /// <summary>
    /// Becomes true with the first non-null game id; Load and Show do not check it.
    /// </summary>
    public bool IsInitialized => GameId != null;

    public string? GameId { get; private set; }

    public List<(string Placement, IPlacementLoadListener Listener)> Loads { get; } = new();

    public List<(string Placement, IPlacementShowListener Listener)> Shows { get; } = new();

    public void Initialize(string gameId) => GameId = gameId;

    public void Load(string placementId, IPlacementLoadListener listener) => Loads.Add((placementId, listener));

    public void Show(string placementId, IPlacementShowListener listener) => Shows.Add((placementId, listener));

    public int LoadsOf(string placement) => Loads.Count(l => l.Placement == placement);

    public int ShowsOf(string placement) => Shows.Count(s => s.Placement == placement);

    public int InterstitialShows => Shows.Count(static s => s.Placement.StartsWith("Interstitial", StringComparison.Ordinal));

    /// <summary>
    /// Throws InvalidOperationException if the placement was never loaded.
    /// </summary>
    public IPlacementLoadListener LastLoader(string placement) => Loads.Last(l => l.Placement == placement).Listener;

    public IPlacementShowListener LastShower(string placement) => Shows.Last(s => s.Placement == placement).Listener;
}
