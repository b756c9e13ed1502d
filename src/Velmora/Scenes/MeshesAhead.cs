using Velmora.Engine.Hosting;

namespace Velmora.Scenes;

/// <summary>
/// The game scene's meshes, made on a worker while the splash shows: entering the game then builds only its
/// objects, in a frame that does not stall for the meshes of fifty balls and the track.
/// </summary>
/// <remarks>Meshes are plain data made from constants, so it does not matter on which thread they are made.</remarks>
public sealed class MeshesAhead
{
    private readonly Task<(GameMeshes Game, TrackMeshes Track)> _made = Task.Run(static () =>
    {
        var game = new GameMeshes();
        for (int i = 0; i < BallLooks.Count; i++)
        {
            game.Ball(i);
        }

        return (game, new TrackMeshes());
    });

    /// <summary>Starts making the meshes, once per game.</summary>
    public static void Start(Game game) => game.Services.GetOrAdd(static () => new MeshesAhead());

    /// <summary>The ball and pickup meshes made ahead, waiting for them, or null when none were started.</summary>
    internal static GameMeshes? GameMeshesOf(Game game) => game.Services.TryGet<MeshesAhead>()?._made.GetAwaiter().GetResult().Game;

    /// <summary>The track meshes made ahead, waiting for them, or null when none were started.</summary>
    internal static TrackMeshes? TrackMeshesOf(Game game) => game.Services.TryGet<MeshesAhead>()?._made.GetAwaiter().GetResult().Track;
}
