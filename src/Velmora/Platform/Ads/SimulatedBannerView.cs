using Velmora.Engine.Scenes;

namespace Velmora.Platform.Ads;

/// <summary>
/// A simulated banner: once loaded it shows the house strip along its edge of the screen, over whatever scene is on,
/// as a native banner view stays over the app, until it is destroyed. While it shows, the game is laid out in the
/// band the strip leaves (<see cref="SimulatedAdUnitAds"/> sets the viewport).
/// </summary>
internal sealed class SimulatedBannerView(SimulatedAdUnitAds sdk, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    private bool _destroyed;
    private bool _loading;
    private SceneObject? _strip;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public bool AtTop { get; } = position == AdPosition.Top;

    private bool Showing => _strip != null && !_strip.Removed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _loading)
        {
            return;
        }

        _loading = true;
        (double latency, bool fills) = sdk.Network.NextLoad();
        sdk.Queue.Post(latency, () =>
        {
            _loading = false;
            if (_destroyed)
            {
                return;
            }

            if (!fills)
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(SimulatedAdUnitAds.NoFill()));
                return;
            }

            // The view belongs to the app, not to the scene that asked: an answer after that scene has gone still shows.
            Scene? scene = sdk.Game.Scenes.Current;
            if (scene != null && !Showing)
            {
                _strip = HouseBannerLayout.Build(scene, Size, AtTop, Play);
                _strip.KeepAcrossLoads();
                sdk.SetShown(this, true);
            }

            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>
    /// PLAY: the banner is for the game the player is in, so its landing is the game itself. The view opens and
    /// closes as a banner's click does, and a player not yet in the game is taken there.
    /// </summary>
    private void Play()
    {
        if (_destroyed)
        {
            return;
        }

        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
        Scene? scene = sdk.Game.Scenes.Current;
        if (scene != null && scene.Name != Run.RunnerGameManager.GamePlaySceneName)
        {
            sdk.Game.Scenes.Load(Run.RunnerGameManager.GamePlaySceneName);
        }
    }

    public void Destroy()
    {
        _destroyed = true;
        if (_strip != null && !_strip.Removed && _strip.Scene != null)
        {
            _strip.Scene.Remove(_strip);
        }

        _strip = null;
        sdk.SetShown(this, false);
    }
}
