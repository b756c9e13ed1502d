using Velmora.Engine.Scenes;
using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>
/// The placement network's rewarded ad: a completed view of the Android placement raises <see cref="WathCompleteAd"/>
/// and loads it again; a skipped view grants nothing and leaves it unloaded. Lives as long as its scene.
/// </summary>
public sealed class RewardedVideoAd : Behaviour, IPlacementLoadListener, IPlacementShowListener
{
    /// <summary>A rewarded view completed and its continue has not been granted yet; the score manager clears it.</summary>
    public bool WathCompleteAd;

    private readonly string _androidAdUnitId = "Rewarded_Android";
    private readonly string _iOsAdUnitId = "Rewarded_iOS";
    private RetryBackoff _retry = new();
    private string _adUnitId = "";

    /// <summary>The placement this component loads and shows.</summary>
    public string AdUnitId
    {
        get => _adUnitId;
        internal set => _adUnitId = value;
    }

    private IPlacementAds Placements => Game.Services.Get<IPlacementAds>();

    public override void OnCreate() => _adUnitId = DevicePlatform.IsIPhonePlayer ? _iOsAdUnitId : _androidAdUnitId;

    public override void OnEnter() => LoadAd();

    public void LoadAd()
    {
        // A retry or reload that comes after the scene has gone belongs to nobody.
        if (Owner.Removed)
        {
            return;
        }

        Log.Write("Loading Ad: " + _adUnitId);
        Placements.Load(_adUnitId, this);
    }

    public void ShowAd() => Placements.Show(_adUnitId, this);

    public void OnPlacementLoaded(string placementId)
    {
        _retry.Reset();
        Log.Write("Ad Loaded: " + placementId);
    }

    public void OnPlacementFailedToLoad(string placementId, PlacementLoadError error, string message)
    {
        Log.Write("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        MainThreadQueue.Of(Game).Post(_retry.NextDelay(), LoadAd);
    }

    public void OnShowFailure(string placementId, PlacementShowError error, string message)
    {
        Log.Write("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        AdsManager? manager = Owner.Removed ? null : Find<AdsManager>();
        if (manager == null)
        {
            Log.Write("no AdsManager in this scene: no fallback rewarded ad");
            return;
        }

        manager.ShowLoadedRewardedAd();
    }

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (placementId != _adUnitId || state != ShowCompletionState.Completed)
        {
            return;
        }

        Log.Write("Rewarded ad completed: " + placementId);
        if (_adUnitId == _androidAdUnitId)
        {
            Log.Write("reward complete");
            WathCompleteAd = true;
        }

        if (!Owner.Removed)
        {
            Placements.Load(_adUnitId, this);
        }
    }
}
