/*
 * Receives, by placement id, the start, clicks and completion of a show requested through
 * IPlacementAds.Show, or its failure.
 */
namespace Velmora.Platform.Ads;

/// <summary>Hears how a placement's show went.</summary>
public interface IPlacementShowListener
{
    void OnShowFailure(string placementId, PlacementShowError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, ShowCompletionState state);
}
