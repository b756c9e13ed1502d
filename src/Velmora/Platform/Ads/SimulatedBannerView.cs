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

    // The house banner opens nothing over the game, so it never raises these two.
    public event EventHandler<EventArgs>? OnAdOpening
    {
        add { }
        remove { }
    }

    public event EventHandler<EventArgs>? OnAdClosed
    {
        add { }
        remove { }
    }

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
                _strip = HouseBannerLayout.Build(scene, size, position == AdPosition.Top);
            }

            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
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
