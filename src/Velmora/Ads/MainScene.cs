using Velmora.Engine.Scenes;

namespace Velmora.Ads;

/// <summary>Starts the app-open ad's load on entering, and offers it when the app comes back to the foreground.</summary>
public sealed class MainScene : Behaviour
{
    public override void OnEnter() => AppOpenAdManager.Instance(Game).LoadAd();

    /// <summary>
    /// On coming back: the first return after the game asked for a full-screen ad shows none and re-arms the check;
    /// every other return offers one.
    /// </summary>
    public override void OnAppPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        AdsManager? manager = Find<AdsManager>();
        if (manager == null)
        {
            Log.Write("no AdsManager in scene " + CurrentScene.Name + ": no app open ad offered");
            return;
        }

        if (manager.isAd)
        {
            AppOpenAdManager.Instance(Game).ShowAdIfAvailable();
        }
        else
        {
            manager.isAd = true;
        }
    }
}
