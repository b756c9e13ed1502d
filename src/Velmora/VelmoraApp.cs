using Velmora.Engine.Hosting;

namespace Velmora;

/// <summary>The game's entry: registers its scenes and platform services with a running engine.</summary>
public static class VelmoraApp
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = "RunnerGamePlay";

    /// <summary>Registers every scene builder and the desktop services the game needs.</summary>
    public static void Install(Game game)
    {
        scenes.SceneCatalog.RegisterAll(game.Scenes);
    }
}
