using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>
/// Each time the ball has advanced another 100 units, moves one random variant of the next group of
/// obstacle sets 100 units ahead of the ball and shows it, hiding other variants on the way.
/// </summary>
public sealed class ObstaclePooling : Behaviour
{
    public List<SceneObject> obstacle_A = new();
    public List<SceneObject> obstacle_B = new();
    public List<SceneObject> obstacle_C = new();
    public List<SceneObject> obstacle_D = new();
    public List<SceneObject> obstacle_E = new();

    /// <summary>The ball objects, indexed by ball number.</summary>
    public List<SceneObject> player = new();

    private int _nextPos;
    private int _randomNo;
    private int _counter;
    private ChosenBall? _chosenBall;

    /// <summary>The ball z that triggers the next placement.</summary>
    internal int NextPos => _nextPos;

    /// <summary>The group to place next: 0 is A … 4 is E.</summary>
    internal int Counter
    {
        get => _counter;
        set => _counter = value;
    }

    /// <summary>The variant chosen at the last placement.</summary>
    internal int RandomNo => _randomNo;

    public override void OnEnter()
    {
        _nextPos = 0;
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
    }

    public override void OnFrame()
    {
        if (!(Ball().Position.Z > _nextPos))
        {
            return;
        }

        _nextPos += 100;
        _randomNo = Random.Range(0, obstacle_A.Count);
        float z0 = Ball().Position.Z;
        var point = new Vector3(0f, 0f, z0 + 100f);
        for (int i = 0; i < obstacle_A.Count; i++)
        {
            if (i == _randomNo)
            {
                List<SceneObject> placed = Group(_counter);
                _counter = _counter == 4 ? 0 : _counter + 1;
                placed[i].Position = point;
                placed[i].Active = true;
            }
            else
            {
                Group(_counter)[i].Active = false;
            }
        }
    }

    private SceneObject Ball() => player[_chosenBall!.Index(player.Count)];

    private List<SceneObject> Group(int n) => n switch
    {
        0 => obstacle_A,
        1 => obstacle_B,
        2 => obstacle_C,
        3 => obstacle_D,
        _ => obstacle_E,
    };
}
