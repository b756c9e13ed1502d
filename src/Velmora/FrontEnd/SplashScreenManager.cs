using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;
using Velmora.Platform;

namespace Velmora.FrontEnd;

/// <summary>The splash: after its wait it offers the app-open ad and loads the ads scene; it also keeps the display awake.</summary>
public sealed class SplashScreenManager : Behaviour
{
    /// <summary>Seconds of game time the splash stays.</summary>
    public const float WaitTime = 6.5f;

    /// <summary>The scene the splash hands over to.</summary>
    public const string NextScene = "Ads";

    public override void OnEnter()
    {
        StartSequence(LoadMainMenu(WaitTime));
        Game.Services.TryGet<IScreenSleep>()?.SetSleepTimeout(IScreenSleep.NeverSleep);
    }

    private IEnumerator<Wait> LoadMainMenu(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        OfferAppOpenAd();
        Scenes.Load(NextScene);
    }

    /// <summary>Asks the single app-open ad manager to show its ad if one is ready.</summary>
    private void OfferAppOpenAd() => Ads.AppOpenAdManager.Instance(Game).ShowAdIfAvailable();
}
