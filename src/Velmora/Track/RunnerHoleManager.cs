using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>A hole: slides towards the ball along its own −y axis, removes itself behind the ball and ends the run on contact.</summary>
public sealed class RunnerHoleManager : Behaviour
{
    /// <summary>World z below which a hole is removed.</summary>
    public const float RemovalZ = -10f;

    private RunManagers _run;

    public override void OnEnter()
    {
        _run = new RunManagers(CurrentScene);
    }

    public override void OnFrame()
    {
        // Units per second of game time, so the hole keeps pace with the ball at any frame rate.
        float s = _run.TrackSpeed;
        Owner.Translate(new Vector3(0f, -s, 0f) * Clock.DeltaTime);
        if (Owner.Position.Z < RemovalZ)
        {
            Remove(Owner);
        }
    }

    public override void OnContact(SceneObject other)
    {
        if (other.Tag != "RunnerPlayer")
        {
            return;
        }

        RunnerGameManager? rgm = _run.Game;
        if (rgm == null || rgm.GameOver)
        {
            return;
        }

        rgm.GameOver = true;
        if (_run.Score != null)
        {
            _run.Score.HeartValue--;
        }

        if (_run.Speed != null)
        {
            _run.Speed.SpeedManager = 0f;
        }
    }
}
