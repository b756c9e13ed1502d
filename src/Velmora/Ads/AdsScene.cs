using Velmora.Engine.Scenes;
using Velmora.Platform;

namespace Velmora.Ads;

/// <summary>The ads scene: asks for the bottom banner on entering; its buttons open the partner portals or go on to the game.</summary>
public sealed class AdsScene : Behaviour
{
    /// <summary>The scene the skip button goes on to.</summary>
    public const string NextScene = "RunnerGamePlay";

    public override void OnEnter()
    {
        AdsManager? manager = Find<AdsManager>();
        if (manager == null)
        {
            Log.Write("no AdsManager in scene " + CurrentScene.Name + ": no banner");
            return;
        }

        manager.RequestBanner();
    }

    /// <summary>The game-portal button.</summary>
    public void Atme_BtnClick() => Game.Services.Get<ILinkService>().Open(BuildSettings.GamePortalLink);

    /// <summary>The quiz button.</summary>
    public void Qureka_btn_click() => Game.Services.Get<ILinkService>().Open(BuildSettings.LiveQuizLink);

    /// <summary>The skip button: an interstitial, then the game.</summary>
    public void SkipBtn()
    {
        AdsManager? manager = Find<AdsManager>();
        if (manager == null)
        {
            Log.Write("no AdsManager in scene " + CurrentScene.Name + ": no interstitial");
        }
        else
        {
            manager.ShowInterstitial();
        }

        Scenes.Load(NextScene);
    }
}
