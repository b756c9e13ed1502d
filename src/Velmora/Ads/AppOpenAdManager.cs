using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Platform.Ads;

namespace Velmora.Ads;

/// <summary>
/// Loads and keeps one app-open ad of the ad-unit network, usable for less than 4 hours after it loaded, shows it
/// at most once and loads the next when it closes or fails to show. A plain object, one for the app's life.
/// </summary>
/// <remarks>
/// The one instance is kept with the running game rather than in a static field, so games side by side (tests)
/// each have their own; the app runs one game. Its handlers run on the main thread between frames.
/// </remarks>
public sealed class AppOpenAdManager
{
    /// <summary>The ad-unit network's id of the app-open ad.</summary>
    public static readonly string AD_UNIT_ID = BuildSettings.AppOpenUnitId;

    /// <summary>How long a loaded ad stays usable.</summary>
    public const double MaxAgeHours = 4;

    /// <summary>The loaded ad, or none.</summary>
    public IAppOpenAd? ad;

    /// <summary>An app-open ad is on screen (set when the network reports it presented).</summary>
    public bool isShowingAd;

    /// <summary>When <see cref="ad"/> finished loading, UTC.</summary>
    public DateTime loadTime;

    private readonly IAdUnitAds _units;
    private readonly IUtcClock _clock;
    private readonly Log _log;

    public AppOpenAdManager(IAdUnitAds units, IUtcClock clock, Log log)
    {
        _units = units;
        _clock = clock;
        _log = log;
    }

    /// <summary>The game's single instance, made on first use from its ad-unit network and UTC clock.</summary>
    public static AppOpenAdManager Instance(Game game) => game.Services.GetOrAdd(game, static g =>
        new AppOpenAdManager(g.Services.Get<IAdUnitAds>(), g.Services.TryGet<IUtcClock>() ?? new SystemUtcClock(), g.Log));

    /// <summary>An ad is loaded and strictly less than 4 hours old.</summary>
    public bool IsAdAvailable => ad != null && (_clock.UtcNow - loadTime).TotalHours < MaxAgeHours;

    public void LoadAd()
    {
        _units.LoadAppOpenAd(AD_UNIT_ID, ScreenOrientation.Portrait, AdRequest.Default(), OnLoaded);
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
        {
            return;
        }

        IAppOpenAd shown = ad!;
        shown.OnAdDidDismissFullScreenContent += HandleAdDidDismissFullScreenContent;
        shown.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresentFullScreenContent;
        shown.OnAdDidPresentFullScreenContent += HandleAdDidPresentFullScreenContent;
        shown.OnAdDidRecordImpression += HandleAdDidRecordImpression;
        shown.OnPaidEvent += HandlePaidEvent;
        shown.Show();
    }

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args)
    {
        _log.Write("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args)
    {
        _log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", args.AdError.Message));
        ad = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args)
    {
        _log.Write("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) => _log.Write("Recorded ad impression");

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) =>
        _log.Write(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", args.AdValue.CurrencyCode, args.AdValue.Value));

    private void OnLoaded(IAppOpenAd? loaded, AdError? error)
    {
        if (error != null || loaded == null)
        {
            _log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.Message ?? "no ad"));
            return;
        }

        ad = loaded;
        _log.Write("App open ad loaded");
        loadTime = _clock.UtcNow;
    }
}
