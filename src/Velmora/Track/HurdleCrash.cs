using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>The contact both hurdle components share: one crash per stop, with the effect at the ball.</summary>
internal static class HurdleCrash
{
    /// <summary>Seconds the crash effect copy lives.</summary>
    public const float EffectLife = 1f;

    public static void Hit(Behaviour hurdle, SceneObject other, Template? particle, in RunManagers run)
    {
        if (other.Tag != "RunnerPlayer")
        {
            return;
        }

        RunnerGameManager? rgm = run.Game;
        if (rgm == null || rgm.GameOver)
        {
            return;
        }

        Scene? scene = hurdle.Scene;
        if (particle != null && scene != null)
        {
            scene.Remove(scene.Copy(particle, other.Position), EffectLife);
        }

        // The ball's own mesh, not a child's: the ball disappears at once.
        MeshRenderer? mesh = other.Get<MeshRenderer>();
        if (mesh != null)
        {
            mesh.Enabled = false;
        }

        if (run.Speed != null)
        {
            run.Speed.SpeedManager = 0f;
        }

        rgm.GameOver = true;
        if (run.Score != null)
        {
            run.Score.HeartValue--;
        }
    }
}
