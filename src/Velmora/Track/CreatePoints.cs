using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>Copies extra pickups 100 units ahead of the ball: any of its templates every 2 seconds, the life template every 10.</summary>
/// <remarks>Both chains run for as long as the component exists; a timer that runs out while no run is on copies nothing.</remarks>
public sealed class CreatePoints : Behaviour
{
    /// <summary>At least seven pickup templates; entry 2 is also the life template.</summary>
    public List<Template> PointsObject = new();

    /// <summary>The ball objects, indexed by ball number.</summary>
    public List<SceneObject> Player = new();

    private Vector3 _createPoint;
    private RunnerGameManager? _rgm;
    private ChosenBall? _chosenBall;

    /// <summary>The chosen ball's position of this frame, or the last spawn position.</summary>
    internal Vector3 CreatePoint => _createPoint;

    public override void OnEnter()
    {
        _rgm = Find<RunnerGameManager>();
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
        StartSequence(ActiveCreatePoint(2f));
        StartSequence(ActiveCreateLife(5f));
    }

    public override void OnFrame()
    {
        _createPoint = Player[_chosenBall!.Index(Player.Count)].Position;
    }

    private IEnumerator<Wait> ActiveCreatePoint(float waitTime)
    {
        // The restart with 2 seconds is a loop rather than a fresh sequence: same timing, no allocation.
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            if (_rgm != null && _rgm.GamePlay)
            {
                int a = Random.Range(-4, 5);
                _createPoint = new Vector3(a, 1f, _createPoint.Z + 100f);
                int k = Random.Range(0, 7);
                Copy(PointsObject[k], _createPoint, Quaternion.Identity);
            }

            waitTime = 2f;
        }
    }

    private IEnumerator<Wait> ActiveCreateLife(float waitTime)
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            if (_rgm != null && _rgm.GamePlay)
            {
                int a = Random.Range(-4, 5);
                _createPoint = new Vector3(a, 1f, _createPoint.Z + 100f);
                Copy(PointsObject[2], _createPoint, Quaternion.Identity);
            }

            waitTime = 10f;
        }
    }
}
