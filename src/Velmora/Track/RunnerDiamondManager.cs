using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>A diamond collected by the "Player" object; it has no motion of its own and stays where it is.</summary>
public sealed class RunnerDiamondManager : Behaviour
{
    /// <summary>The diamond sound, copied at the diamond on collection.</summary>
    public Template? DimondSound;

    private RunnerScoreManager? _rscoreM;

    public override void OnEnter()
    {
        _rscoreM = Find<RunnerScoreManager>();
    }

    public override void OnContact(SceneObject other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        Pickup.Collect<BoxVolume>(this, DimondSound);

        if (_rscoreM != null)
        {
            _rscoreM.DiamondValue++;
        }
    }
}
