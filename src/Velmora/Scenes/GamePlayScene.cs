using Velmora.Ads;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Player;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>Builds "RunnerGamePlay": run control, templates, interface, camera rig, balls, then the track.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene) => Build(scene, trackLive: true);

    /// <summary>Builds the scene; with <paramref name="trackLive"/> false the track's own objects are built but left hidden (tests lay their own).</summary>
    internal static void Build(Scene scene, bool trackLive)
    {
        // First, so a recording takes the run's start before anything of the scene draws a random number.
        Replay.RunWatch.Of(scene.Game).SceneBuilding(scene);
        Look(scene);
        AudioObjects.Build(scene);

        SceneObject run = scene.Create("RunControl");
        RunnerSpeedManager rsm = run.Add(new RunnerSpeedManager());
        RunnerGameManager rgm = run.Add(new RunnerGameManager());
        RunnerScoreManager score = run.Add(new RunnerScoreManager());
        run.Add(new AdsInitializer());
        run.Add(new AdsManager());
        run.Add(new RewardedVideoAd());
        run.Add(new MainScene());
        AdsSceneBuilder.AddInterstitialUnit(scene);
        run.Add(new ChosenBall());

        GamePlayTemplates templates = GameTemplates.Build(scene);
        rgm.ButtonClick = templates.ButtonClick;
        rgm.RunnerHole = templates.RunnerHole;

        SceneObject canvas = UiKit.CanvasRoot(scene, "GameCanvas", 0);
        HudLayout.Build(canvas, rgm, score);
        StartLayout.Build(canvas, rgm);
        PauseLayout.Build(canvas, rgm);
        GameOverLayout.Build(canvas, rgm, score, rsm);
        SettingsLayout.Build(canvas, rgm, templates.ButtonClick);
        LeaderboardLayout.Build(canvas, templates.ButtonClick);
        NoticeLayout.Build(canvas);
        NoInternetLayout.Build(scene, rgm);
        SaveFailedLayout.Build(scene, rgm);

        CameraManager cameraManager = CameraRig.Build(scene, GamePlayBalls.Start.Z, out SceneObject cameraPos, out SceneObject camera, out _);
        rgm.CameraBG = camera;

        // Which ball shows is the dress's: the stored choice changes between loads.
        List<SceneObject> balls = GamePlayBalls.Build(scene, templates, rgm.PauseButton, cameraPos);
        rgm.Balls.AddRange(balls);
        score.RunnerPlayerBall.AddRange(balls);
        cameraManager.Player.AddRange(balls);
        BallCollectionLayout.Build(scene, rgm, cameraManager, cameraPos, camera, templates);

        int before = scene.Objects.Count;
        TrackContent.Build(scene);
        if (!trackLive)
        {
            HideNewRoots(scene, before);
        }
    }

    /// <summary>
    /// What every load sets afresh, built or kept: only the stored choice of ball is shown, so that lookups by tag
    /// made on entering the scene find it.
    /// </summary>
    public static void Dress(Scene scene)
    {
        // A kept scene is not built again: its run starts here (a build has started it already).
        Replay.RunWatch.Of(scene.Game).SceneBuilding(scene);
        RunnerGameManager rgm = scene.Find<RunnerGameManager>(includeInactive: true)!;
        int chosen = scene.Find<ChosenBall>(includeInactive: true)!.Index(rgm.Balls.Count);
        for (int i = 0; i < rgm.Balls.Count; i++)
        {
            rgm.Balls[i].Active = i == chosen;
        }
    }

    private static void Look(Scene scene)
    {
        scene.Fog.Enabled = true;
        scene.Fog.Color = Palette.SkyHorizon;
        scene.Fog.Start = 45f;
        scene.Fog.End = 150f;
        scene.Lighting.Ambient = new Color(0.58f, 0.58f, 0.64f);
    }

    private static void HideNewRoots(Scene scene, int from)
    {
        IReadOnlyList<SceneObject> all = scene.Objects;
        for (int i = from; i < all.Count; i++)
        {
            if (all[i].Parent == null)
            {
                all[i].Active = false;
            }
        }
    }
}
