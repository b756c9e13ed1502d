using Velmora.Engine.Scenes;
using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>
/// The placement network's interstitial: loaded when it enters and after a failed load (not again after a show);
/// a failed show falls back to the ad-unit network's interstitial if that has loaded. Lives for the rest of the app.
/// </summary>
public sealed class InterstitialAdUnit : Behaviour, IPlacementLoadListener, IPlacementShowListener
{
    private readonly string _androidAdUnitId = "Interstitial_Android";
    private readonly string _iOsAdUnitId = "Interstitial_iOS";
    private RetryBackoff _retry = new();
    private string _adUnitId = "";

    /// <summary>The placement this unit loads and shows.</summary>
    public string AdUnitId => _adUnitId;

    private IPlacementAds Placements => Game.Services.Get<IPlacementAds>();

    public override void OnCreate()
    {
        Owner.KeepAcrossLoads();
        _adUnitId = DevicePlatform.IsIPhonePlayer ? _iOsAdUnitId : _androidAdUnitId;
    }

    public override void OnEnter() => LoadAd();

    public void LoadAd()
    {
        if (Owner.Removed)
        {
            return;
        }

        Log.Write("Loading Ad: " + _adUnitId);
        Placements.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        Log.Write("Showing Ad: " + _adUnitId);
        Placements.Show(_adUnitId, this);
    }

    public void OnPlacementLoaded(string placementId) => _retry.Reset();

    public void OnPlacementFailedToLoad(string placementId, PlacementLoadError error, string message)
    {
        Log.Write("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);
        MainThreadQueue.Of(Game).Post(_retry.NextDelay(), LoadAd);
    }

    public void OnShowFailure(string placementId, PlacementShowError error, string message)
    {
        Log.Write("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        AdsManager? manager = Find<AdsManager>();
        if (manager == null)
        {
            Log.Write("no AdsManager in scene " + CurrentScene.Name + ": no fallback interstitial");
            return;
        }

        manager.ShowLoadedInterstitial();
    }

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
    }
}
