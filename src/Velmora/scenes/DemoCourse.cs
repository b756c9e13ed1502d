/*
 * Keeps a run supplied with floor and objects from a few tiles and a set of templates. Each frame
 * it reads the chosen ball's z, moves tiles left behind to the front and, while the track speed is
 * above zero, lays one group of objects when the ball reaches the next mark. Tiles and Templates
 * are filled from outside; the managers are looked up on entry.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.run;

namespace Velmora.scenes;

/// <summary>
/// A stand-in course for a scene without its track: leapfrogs the start area's floor pieces under the ball and
/// lays hurdles, holes and pickups ahead of it while it runs.
/// </summary>
public sealed class DemoCourse : Behaviour
{
    /// <summary>Length of one floor piece.</summary>
    public const float TileLength = 40f;

    /// <summary>How far ahead of the ball things are laid.</summary>
    public const float LayAhead = 90f;

    /// <summary>Ball travel between two lays.</summary>
    public const float LayEvery = 30f;

    public GamePlayTemplates? Templates;
    public List<SceneObject> Tiles = new();

    private RunnerGameManager? _rgm;
    private RunnerSpeedManager? _rsm;
    private ChosenBall? _chosen;
    private float _nextLay = LayEvery;
    private int _lays;

    public override void OnEnter()
    {
        _rgm = Find<RunnerGameManager>();
        _rsm = Find<RunnerSpeedManager>();
        _chosen = ChosenBall.Of(CurrentScene, Owner);
    }

    public override void OnFrame()
    {
        // The ball count must be above zero here: ChosenBall.Index answers 0 even for an empty
        // list, and indexing with it would throw.
        if (_rgm == null || _rgm.Balls.Count == 0 || _chosen == null)
        {
            return;
        }

        float ballZ = _rgm.Balls[_chosen.Index(_rgm.Balls.Count)].Position.Z;
        for (int i = 0; i < Tiles.Count; i++)
        {
            SceneObject tile = Tiles[i];
            // A tile moves once its far end is more than 20 behind the ball. With five tiles, one
            // centred at 20 ends at 40, so it jumps by 200 to 220 once the ball is past 60.
            if (tile.Position.Z + TileLength * 0.5f < ballZ - 20f)
            {
                tile.Position += new Vector3(0f, 0f, TileLength * Tiles.Count);
            }
        }

        if (Templates == null || _rsm == null || _rsm.SpeedManager <= 0f || ballZ < _nextLay)
        {
            return;
        }

        _nextLay = ballZ + LayEvery;
        Lay(ballZ + LayAhead);
    }

    private void Lay(float z)
    {
        GamePlayTemplates t = Templates!;
        int lane = Random.Range(-1, 2);
        // Picks a lane different from the first: lane + 1 is 0 to 2, and a step of 1 or 2 modulo 3
        // reaches one of the others. Lane 1 with a draw of 0 gives 3 % 3 - 1 = -1.
        int other = (lane + 1 + Random.Range(0, 2) + 1) % 3 - 1;
        _lays++;
        switch (Random.Range(0, 4))
        {
            case 0:
                Copy(t.MovingHurdle, new Vector3(lane * 2f, 0f, z), Quaternion.Identity);
                CoinLine(other, z, 4);
                break;
            case 1:
                Copy(t.Hole, new Vector3(lane * 2f, 0.6f, z), t.RotationOf(t.Hole));
                Copy(t.Diamond, new Vector3(other * 2f, 0.25f, z), Quaternion.Identity);
                break;
            case 2:
                Copy(t.MovingHurdle, new Vector3(lane * 2f, 0f, z), Quaternion.Identity);
                Copy(t.MovingHurdle, new Vector3(other * 2f, 0f, z + 12f), Quaternion.Identity);
                break;
            default:
                CoinLine(lane, z, 6);
                break;
        }

        // The heart sits past the lay's furthest other object, a coin at z + 15, and short of the
        // next lay, at least 30 on.
        if (_lays % 7 == 0)
        {
            Copy(t.Heart, new Vector3(other * 2f, 0.8f, z + 20f), Quaternion.Identity);
        }
    }

    private void CoinLine(int lane, float z, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Copy(Templates!.Coin, new Vector3(lane * 2f, 0.2f, z + i * 3f), Quaternion.Identity);
        }
    }
}
