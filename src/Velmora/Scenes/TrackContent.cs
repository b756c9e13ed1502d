using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Theme;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>The living track of the game scene: spawners, obstacle sets, track pieces, walls and decorations.</summary>
/// <remarks>
/// The ball rolls forward; the obstacle sets, track pieces and extra pickups follow it, while the start area and
/// the pattern spawner keep to fixed world z near the start.
/// </remarks>
public static class TrackContent
{
    /// <summary>Where the fog starts and ends: sets and pickups appear 100 ahead of the ball, deep in it.</summary>
    public const float FogStart = 32f;

    public const float FogEnd = 128f;

    /// <summary>Adds the track to a game scene whose run control, balls and camera rig are already built.</summary>
    public static void Build(Scene scene)
    {
        RunnerGameManager rgm = scene.Find<RunnerGameManager>(includeInactive: true)
            ?? throw new InvalidOperationException("the track needs the scene's RunnerGameManager");
        GamePlayTemplates templates = scene.Find<GamePlayTemplates>(includeInactive: true)
            ?? throw new InvalidOperationException("the track needs the scene's GamePlayTemplates");
        SceneObject player = scene.FindTagged("Player")
            ?? throw new InvalidOperationException("the track needs the object tagged \"Player\"");
        List<SceneObject> balls = rgm.Balls;

        TrackMeshes meshes = TrackMeshes.Of(scene.Game);
        var look = new TrackLook();
        rgm.Surface_1 = look.Surface_1;
        rgm.Surface_2 = look.Surface_2;
        rgm.Surface_3 = look.Surface_3;
        ThemeButtons.Bind(rgm);
        scene.Fog.Start = FogStart;
        scene.Fog.End = FogEnd;

        scene.Create("TrackColors").Add(new ColorManager
        {
            wall_0 = look.Wall0,
            wall_1 = look.Wall1,
            huddle = templates.HurdleMaterial,
            huddle_10 = templates.Hurdle10Material,
        });

        WallStartArea.Build(scene, meshes, look);
        TrackPieces.Build(scene, meshes, look, balls);

        var hurdles = new ObstacleHurdles(meshes, look, templates.HurdleMaterial, templates.Hurdle10Material, templates.HurdleCrashEffect);
        var kit = new ObstacleSets.SetKit
        {
            Meshes = meshes,
            Look = look,
            Hurdles = hurdles,
            Hurdle = templates.HurdleMaterial,
            Crash = templates.HurdleCrashEffect,
            Coin = TrackPickups.StandingCoin(GameMeshes.Of(scene.Game), look),
            HoleColour = templates.RunnerHole.Get<Sprite>(),
        };
        var pool = new ObstaclePooling();
        pool.player.AddRange(balls);
        ObstacleSets.Build(scene, pool, kit);
        scene.Create("ObstaclePool").Add(pool);

        var points = new CreatePoints();
        points.PointsObject.AddRange(TrackPickups.PointsObjects(templates));
        points.Player.AddRange(balls);
        scene.Create("ExtraPickups").Add(points);

        scene.Create("PatternSpawner").Add(new RunnerCreateHole
        {
            Hole = templates.Hole,
            Coin = templates.Coin,
            Diamond = TrackPickups.RemovedBehind(templates.Diamond),
            Heart = TrackPickups.RemovedBehind(templates.Heart),
            Player = player,
        });
    }
}
