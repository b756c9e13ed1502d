using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>A hurdle without motion of its own: ends the run when the ball touches it.</summary>
public sealed class RunnerHuddleCollision : Behaviour
{
    /// <summary>The crash effect copied at the ball.</summary>
    public Template? Particle;

    private RunManagers _run;

    public override void OnEnter()
    {
        _run = new RunManagers(CurrentScene);
    }

    public override void OnContact(SceneObject other) => HurdleCrash.Hit(this, other, Particle, _run);
}
