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

    // While a placement callback or a retry runs, the load that asked for it (see AdsManager).
    private Scene? _answering;

    /// <summary>The placement this component loads and shows.</summary>
    public string AdUnitId
    {
        get => _adUnitId;
        internal set => _adUnitId = value;
    }

    private IPlacementAds Placements => Game.Services.Get<IPlacementAds>();

    // Gone with its scene: a kept scene's next load has this same component, but not what an earlier one asked for.
    private bool Gone => Owner.Removed || (_answering != null && _answering != Scene);

    public override void OnCreate() => _adUnitId = DevicePlatform.IsIPhonePlayer ? _iOsAdUnitId : _androidAdUnitId;

    public override void OnEnter() => LoadAd();

    public void LoadAd()
    {
        // A retry or reload that comes after the scene has gone belongs to nobody.
        if (Gone)
        {
            return;
        }

        Log.Write("Loading Ad: " + _adUnitId);
        Placements.Load(_adUnitId, new Answer(this));
    }

    public void ShowAd() => Placements.Show(_adUnitId, new Answer(this));

    public void OnPlacementLoaded(string placementId)
    {
        if (!Gone)
        {
            _retry.Reset();
        }

        Log.Write("Ad Loaded: " + placementId);
    }

    public void OnPlacementFailedToLoad(string placementId, PlacementLoadError error, string message)
    {
        Log.Write("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        if (Gone)
        {
            // Its retry would find the scene gone: nothing to ask again.
            return;
        }

        var retry = new Answer(this);
        MainThreadQueue.Of(Game).Post(_retry.NextDelay(), retry.LoadAd);
    }

    public void OnShowFailure(string placementId, PlacementShowError error, string message)
    {
        Log.Write("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        AdsManager? manager = Gone ? null : Find<AdsManager>();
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
            if (!Gone)
            {
                WathCompleteAd = true;
            }
        }

        if (!Gone)
        {
            Placements.Load(_adUnitId, new Answer(this));
        }
    }

    /// <summary>What the placement network calls back, for the load that asked: it answers that load only.</summary>
    internal sealed class Answer(RewardedVideoAd ad) : IPlacementLoadListener, IPlacementShowListener
    {
        private readonly Scene? _askedIn = ad.Scene;

        /// <summary>The placement ad that asked.</summary>
        public RewardedVideoAd Ad => ad;

        public void LoadAd() => Run(static (a, _, _, _) => a.LoadAd(), "", 0, "");

        public void OnPlacementLoaded(string placementId) => Run(static (a, id, _, _) => a.OnPlacementLoaded(id), placementId, 0, "");

        public void OnPlacementFailedToLoad(string placementId, PlacementLoadError error, string message) =>
            Run(static (a, id, e, m) => a.OnPlacementFailedToLoad(id, (PlacementLoadError)e, m), placementId, (int)error, message);

        public void OnShowFailure(string placementId, PlacementShowError error, string message) =>
            Run(static (a, id, e, m) => a.OnShowFailure(id, (PlacementShowError)e, m), placementId, (int)error, message);

        public void OnShowStart(string placementId) => Run(static (a, id, _, _) => a.OnShowStart(id), placementId, 0, "");

        public void OnShowClick(string placementId) => Run(static (a, id, _, _) => a.OnShowClick(id), placementId, 0, "");

        public void OnShowComplete(string placementId, ShowCompletionState state) =>
            Run(static (a, id, s, _) => a.OnShowComplete(id, (ShowCompletionState)s), placementId, (int)state, "");

        private void Run(Action<RewardedVideoAd, string, int, string> call, string id, int value, string message)
        {
            Scene? outer = ad._answering;
            ad._answering = _askedIn;
            try
            {
                call(ad, id, value, message);
            }
            finally
            {
                ad._answering = outer;
            }
        }
    }
}
