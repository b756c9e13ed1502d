using Velmora.Engine.Scenes;

namespace Velmora.Platform.Ads;

/// <summary>A simulated banner: once loaded it shows the house strip in the scene that asked for it, if that scene is still current; destroying it or leaving that scene takes the strip away.</summary>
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

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _loading)
        {
            return;
        }

        _loading = true;
        // The strip belongs to the scene that asked; an answer that comes after that scene has gone shows nothing.
        Scene? asking = sdk.Game.Scenes.Current;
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

            Scene? scene = sdk.Game.Scenes.Current;
            if (scene != null && scene == asking && (_strip == null || _strip.Removed))
            {
                _strip = HouseBannerLayout.Build(scene, size, position == AdPosition.Top, Play);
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
    }
}
