using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.run;

namespace Velmora.track;

/// <summary>A hole: slides towards the ball along its own −y axis, removes itself behind the ball and ends the run on contact.</summary>
public sealed class RunnerHoleManager : Behaviour
{
    /// <summary>World z below which a hole is removed.</summary>
    public const float RemovalZ = -10f;

    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _rscoreM;
    private RunnerGameManager? _rgm;

    public override void OnEnter()
    {
        _rsm = Find<RunnerSpeedManager>();
        _rscoreM = Find<RunnerScoreManager>();
        _rgm = Find<RunnerGameManager>();
    }

    public override void OnFrame()
    {
        // Units per second of game time, so the hole keeps pace with the ball at any frame rate.
        float s = _rsm?.SpeedManager ?? 0f;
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

        if (_rgm == null || _rgm.GameOver)
        {
            return;
        }

        _rgm.GameOver = true;
        if (_rscoreM != null)
        {
            _rscoreM.HeartValue--;
        }

        if (_rsm != null)
        {
            _rsm.SpeedManager = 0f;
        }
    }
}
