using Velmora.Engine.Scenes;

namespace Velmora.scenes;

/// <summary>Builds "RunnerGamePlay": the track, the balls, the camera rig and the panels.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Placeholder");
    }
}
