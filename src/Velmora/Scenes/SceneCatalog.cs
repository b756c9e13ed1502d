using Velmora.Engine.Scenes;

namespace Velmora.Scenes;

/// <summary>Every scene of the game, by the name it is loaded under.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.RegisterReusable("RunnerGamePlay", GamePlayScene.Build, GamePlayScene.Dress);
        scenes.Register(AdsSceneBuilder.Name, AdsSceneBuilder.Build);
    }
}
