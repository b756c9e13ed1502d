/*
 * Makes one complete, hidden player ball per look in BallLooks and hands them back as a list.
 * Build gives each ball its mesh, body, contact box, player handler and rolling, and all of them
 * share the single clip that Blink makes. The pause button and camera position are passed straight
 * to the handlers, so the interface and camera rig have to be built first.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Player;
using Velmora.Run;

namespace Velmora.Scenes;

/// <summary>The collection's balls, one object each with its own look, built hidden: the scene's dress shows the chosen one.</summary>
public static class GamePlayBalls
{
    /// <summary>Length of the blink after a crash, in seconds.</summary>
    public const float BlinkSeconds = 2f;

    /// <summary>Where every ball starts.</summary>
    public static Vector3 Start => new(0f, GameMeshes.BallRadius, 0f);

    /// <summary>
    /// Position in the returned list is the ball's number: GamePlayScene.Dress shows the entry
    /// whose index equals the stored choice, so the order must stay that of BallLooks.
    /// </summary>
    public static List<SceneObject> Build(Scene scene, GamePlayTemplates templates, SceneObject? pauseButton, SceneObject cameraPos)
    {
        GameMeshes meshes = GameMeshes.Of(scene.Game);
        Clip blink = Blink();
        var balls = new List<SceneObject>(BallLooks.Count);
        for (int i = 0; i < BallLooks.Count; i++)
        {
            var ball = new SceneObject("Ball_" + i.ToString("00", CultureInfo.InvariantCulture), "RunnerPlayer")
            {
                LocalPosition = Start,
                Active = false,
            };
            ball.Add(new MeshRenderer(meshes.Ball(i), templates.BallMaterial) { CastsShadow = true });
            ball.Add(new Body());
            // The box is a cube of side 1 (twice the 0.5 radius), so it just encloses the sphere.
            ball.Add(new BoxVolume { Size = new Vector3(GameMeshes.BallRadius * 2f) });
            ball.Add(new AnimationPlayer()).AddClip(blink);
            ball.Add(new RunnerPlayerManager
            {
                PauseButton = pauseButton,
                CameraPos = cameraPos,
                GameOverSound = templates.GameOverSound,
                CoinSound = templates.CoinSound,
                HeartSound = templates.HeartSound,
                DiaEffect = templates.CrashEffect,
                coinEffect = templates.CoinEffect,
                DiamondEffect = templates.DiamondEffect,
                HeartEffect = templates.HeartEffect,
            });
            ball.Add(new BallRoll { Radius = GameMeshes.BallRadius });
            scene.Add(ball);
            balls.Add(ball);
        }

        return balls;
    }

    /// <summary>"PlayerBlink": the ball's drawing flickers for two seconds and ends shown.</summary>
    private static Clip Blink()
    {
        const float step = 0.125f;
        // 2 / 0.125 gives exactly 16 steps, so the cast drops nothing; the extra key closes the
        // last step at 2 seconds.
        int count = (int)(BlinkSeconds / step);
        var keys = new Keyframe[count + 1];
        for (int k = 0; k <= count; k++)
        {
            // Even keys hide and odd keys show: 0 at 0 s, 1 at 0.125 s, 0 at 0.25 s. Key 16 is
            // even too, and only the k < count test makes it 1, without which the ball would end
            // the blink hidden.
            keys[k] = new Keyframe(k * step, new Vector3(k % 2 == 0 && k < count ? 0f : 1f, 0f, 0f));
        }

        return new Clip(RunnerScoreManager.BlinkClip, false, new AnimationTrack("", TrackProperty.Visible, keys));
    }
}
