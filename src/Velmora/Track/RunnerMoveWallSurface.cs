using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>Slides its wall or surface piece towards the ball at the track speed, every physics step.</summary>
public sealed class RunnerMoveWallSurface : Behaviour
{
    public RunnerSpeedManager? RSM;

    public override void OnEnter()
    {
        RSM = Find<RunnerSpeedManager>();
    }

    public override void OnFixedStep()
    {
        float s = RSM?.SpeedManager ?? 0f;
        // Speed is in units per second: one step covers the step's duration of it.
        Owner.Translate(new Vector3(0f, 0f, -s * Clock.DeltaTime));
    }
}
