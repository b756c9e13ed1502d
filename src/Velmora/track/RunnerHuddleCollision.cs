using Velmora.Engine.Scenes;
using Velmora.run;

namespace Velmora.track;

/// <summary>A hurdle without motion of its own: ends the run when the ball touches it.</summary>
public sealed class RunnerHuddleCollision : Behaviour
{
    /// <summary>The crash effect copied at the ball.</summary>
    public Template? Particle;

    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _rscoreM;
    private RunnerGameManager? _rgm;

    public override void OnEnter()
    {
        _rsm = Find<RunnerSpeedManager>();
        _rscoreM = Find<RunnerScoreManager>();
        _rgm = Find<RunnerGameManager>();
    }

    public override void OnContact(SceneObject other) => HurdleCrash.Hit(this, other, Particle, _rsm, _rscoreM, _rgm);
}
