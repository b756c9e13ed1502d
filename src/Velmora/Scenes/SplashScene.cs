/*
 * Builds the loading scene in one pass: background work and managers first, then a camera, then a
 * canvas with the title, the ball and the dots. Nothing here waits or changes scene;
 * SplashScreenManager is added to the scene for its running part. The movement comes from looping
 * position clips that start when their objects enter, so no code here runs per frame.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.FrontEnd;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>Builds "Splash": the game's name over the sky, a rolling ball and three bouncing dots while it loads.</summary>
public static class SplashScene
{
    /// <summary>
    /// SceneCatalog registers Build under this name, so loads have to ask for the same one.
    /// </summary>
    public const string Name = "Splash";

    /// <summary>
    /// Used both as the clip's name and as PlayOnEnter; the two must match for the dots to start by
    /// themselves.
    /// </summary>
    private const string DotClip = "LoadingDot";

    public static void Build(Scene scene)
    {
        AudioObjects.Build(scene);
        // The splash's wait is the time to make what the game scene draws.
        MeshesAhead.Start(scene.Game);
        SceneObject manager = scene.Create("SplashScreenManager");
        manager.Add(new SplashScreenManager());
        // Starts the app-open ad's load, so one can be ready when the wait ends.
        manager.Add(new Ads.MainScene());

        SceneObject camera = scene.Create("Main Camera", "MainCamera");
        camera.Add(new Camera { Background = Palette.Sky });

        SceneObject canvas = UiKit.CanvasRoot(scene, "SplashCanvas", 0);
        Panel screen = UiKit.Screen(canvas, "SplashScreen");
        SceneObject root = screen.Owner;
        UiKit.Panel(root, "Horizon", new Vector2(0f, 1180f), new Vector2(Canvas.Width, 740f), Palette.SkyHorizon, 0f, blocksTouches: false);
        UiKit.Label(root, "SplashTitle", "VELMORA", new Vector2(0f, 560f), new Vector2(Canvas.Width, 220f), 190f, Palette.Title, shadow: Palette.TextShadow);
        UiKit.Label(root, "SplashTagline", "ROLL - DODGE - COLLECT", new Vector2(0f, 780f), new Vector2(Canvas.Width, 80f), 54f, Palette.ScoreText, shadow: Palette.TextShadow);

        Ball(root);
        Dots(root);
        UiKit.Label(root, "LoadingText", "LOADING", new Vector2(0f, 1560f), new Vector2(Canvas.Width, 70f), 48f, Palette.InkSoft);
    }

    /// <summary>A ball rolling to and fro above the horizon, with its soft shadow.</summary>
    private static void Ball(SceneObject root)
    {
        var size = new Vector2(190f, 190f);
        // Shadow and ball are siblings in this group, each with its own player, while the shine is
        // a child of the ball and is carried along with it.
        SceneObject track = UiKit.Group(root, "SplashBall");
        Image shadow = UiKit.Icon(track, "SplashBallShadow", SpriteShape.Shadow, new Vector2((Canvas.Width - 220f) * 0.5f, 1150f), new Vector2(220f, 60f), new Color(0.1f, 0.08f, 0.3f, 0.35f));
        // The ball spans 975 to 1165 vertically and the shadow starts at 1150, so they overlap by
        // 15 and the ball seems to touch the ground.
        Image ball = UiKit.Icon(track, "SplashBallBody", SpriteShape.Circle, new Vector2((Canvas.Width - size.X) * 0.5f, 975f), size, Palette.BallColor(0));
        UiKit.Icon(ball.Owner, "SplashBallShine", SpriteShape.Circle, new Vector2(40f, 30f), new Vector2(60f, 60f), new Color(1f, 1f, 1f, 0.55f));
        foreach (Image part in new[] { shadow, ball })
        {
            // Both parts get identical keyframes, which keeps the shadow under the ball; change
            // one and they drift apart. The values are offsets from the centred place, 260 to
            // either side, and the last equals the first so the 3.2-second loop has no jump.
            part.Owner.Add(new AnimationPlayer { PlayOnEnter = "Roll" }).AddClip(new Clip("Roll", true, new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, new Vector3(-260f, 0f, 0f)),
                new Keyframe(1.6f, new Vector3(260f, 0f, 0f)),
                new Keyframe(3.2f, new Vector3(-260f, 0f, 0f)))));
        }
    }

    /// <summary>Three dots hopping one after the other: the sign that something is on its way.</summary>
    private static void Dots(SceneObject root)
    {
        const float dot = 44f;
        const float gap = 36f;
        // Centres the whole row, whose width is 3 * 44 + 2 * 36 = 204.
        float left = (Canvas.Width - (3f * dot + 2f * gap)) * 0.5f;
        Color[] colors = [Palette.Purple, Palette.Orange, Palette.Green];
        for (int i = 0; i < 3; i++)
        {
            Image d = UiKit.Icon(root, "LoadingDot" + i, SpriteShape.Circle, new Vector2(left + i * (dot + gap), 1490f), new Vector2(dot, dot), colors[i]);
            // Staggers the hops: the dots leave the ground at 0, 0.15 and 0.3 seconds.
            float start = i * 0.15f;
            // Dot 2 rests until 0.3, peaks 40 up at 0.5, lands at 0.7 and waits for 0.9. The
            // shared end at 0.9 keeps the three loops in step. A start above 0.5 would put the
            // landing after the final keyframe; for dot 0 the first two keyframes fall together at
            // 0.
            d.Owner.Add(new AnimationPlayer { PlayOnEnter = DotClip }).AddClip(new Clip(DotClip, true, new AnimationTrack("", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(start, Vector3.Zero),
                new Keyframe(start + 0.2f, new Vector3(0f, -40f, 0f)),
                new Keyframe(start + 0.4f, Vector3.Zero),
                new Keyframe(0.9f, Vector3.Zero))));
        }
    }
}
