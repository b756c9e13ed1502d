using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Platform.Ads;

/// <summary>
/// The ad-unit network, simulated in-process: loads answer after the network's latency, full-screen ads show a
/// house ad on the overlay, a loaded banner shows a strip along the screen's bottom edge over every scene until
/// it is destroyed, and the game is laid out above it.
/// Every event is raised on the main thread between frames.
/// </summary>
public sealed class SimulatedAdUnitAds : IAdUnitAds
{
    /// <summary>The domain its errors carry.</summary>
    public const string ErrorDomain = "velmora.ads";

    /// <summary>The reward a rewarded ad watched to its end earns, as set up for the ad unit.</summary>
    public static readonly Reward UnitReward = new("continue", 1);

    private readonly GameRandom _random;
    private readonly List<SimulatedBannerView> _banners = new();

    public SimulatedAdUnitAds(Game game, SimulatedNetwork network, MainThreadQueue queue, HouseAdOverlay overlay, GameRandom random)
    {
        Game = game;
        Network = network;
        Queue = queue;
        Overlay = overlay;
        _random = random;
    }

    internal Game Game { get; }

    internal SimulatedNetwork Network { get; }

    internal MainThreadQueue Queue { get; }

    internal HouseAdOverlay Overlay { get; }

    /// <summary>Whether the iOS pause switch was set (it changes nothing off iOS).</summary>
    public bool IosAppPauseOnBackground { get; private set; }

    public void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new SimulatedRewardedAd(this, adUnitId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new SimulatedBannerView(this, adUnitId, size, position);

    /// <summary>
    /// A banner came on the screen or left it: the game's viewport leaves out the strips of those showing, as an app
    /// is laid out beside a native banner view.
    /// </summary>
    internal void SetShown(SimulatedBannerView banner, bool shown)
    {
        _banners.Remove(banner);
        if (shown)
        {
            _banners.Add(banner);
        }

        float top = 0f;
        float bottom = 0f;
        foreach (SimulatedBannerView b in _banners)
        {
            if (b.AtTop)
            {
                top = Math.Max(top, b.Size.Height);
            }
            else
            {
                bottom = Math.Max(bottom, b.Size.Height);
            }
        }

        Game.Viewport = new GameViewport(top, bottom);
    }

    public AdSize FullWidthAdaptiveBannerSize() => new(Canvas.Width, 180f);

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
        (double latency, bool fills) = Network.NextLoad();
        Queue.Post(latency, () =>
        {
            if (fills)
            {
                completed(new SimulatedAppOpenAd(this, adUnitId), null);
            }
            else
            {
                completed(null, NoFill());
            }
        });
    }

    internal static AdError NoFill() => new(3, ErrorDomain, "No fill.");

    internal static AdError NotReady() => new(4, ErrorDomain, "The ad is not ready.");

    internal static AdError AnotherShowing() => new(5, ErrorDomain, "Another full-screen ad is showing.");

    /// <summary>A paid event's value in millionths of a dollar, as a network might report it.</summary>
    internal AdValue NextValue() => new("USD", _random.Range(800, 24_000));
}
