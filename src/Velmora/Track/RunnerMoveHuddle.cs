using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>A sliding hurdle: moves towards the ball along its own −z axis, removes itself far behind and ends the run on contact.</summary>
public sealed class RunnerMoveHuddle : Behaviour
{
    /// <summary>World z below which a sliding hurdle is removed.</summary>
    public const float RemovalZ = -30f;

    /// <summary>The crash effect copied at the ball.</summary>
    public Template? Particle;

    private RunManagers _run;

    public override void OnEnter()
    {
        _run = new RunManagers(CurrentScene);
    }

    public override void OnFrame()
    {
        // Units per second of game time, so the hurdle keeps pace with the ball at any frame rate.
        float s = _run.TrackSpeed;
        Owner.Translate(new Vector3(0f, 0f, -s) * Clock.DeltaTime);
        if (Owner.Position.Z < RemovalZ)
        {
            Remove(Owner);
        }
    }

    public override void OnContact(SceneObject other) => HurdleCrash.Hit(this, other, Particle, _run);
}
