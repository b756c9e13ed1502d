using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>
/// A coin: slides with the track and is collected by the "Player" object; collecting any coin sends every coin
/// of the scene flying to a point above "Player" while it shrinks.
/// </summary>
public sealed class RunnerCoinManager : Behaviour
{
    /// <summary>Coins closer than this in front of "Player", or behind it, are removed.</summary>
    public const float RemovalAhead = 10f;

    /// <summary>Height of the flight's target above "Player".</summary>
    public const float FlightHeight = 7f;

    /// <summary>Flight speed in units per second.</summary>
    public const float FlightSpeed = 7f;

    /// <summary>The scale below which a flying coin stops shrinking.</summary>
    public const float MinScale = 0.35f;

    /// <summary>Scale taken off every frame of a flight.</summary>
    public const float ShrinkPerFrame = 0.01f;

    /// <summary>The coin sound, copied at the coin on collection.</summary>
    public Template? CoinSound;

    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _rscoreM;
    private SceneObject? _player;
    private SharedFlight? _flight;

    /// <summary>A coin has been collected and the coins are flying; one value for all coins of the scene.</summary>
    public bool collide
    {
        get => _flight?.Collide ?? false;
        set
        {
            if (_flight != null)
            {
                _flight.Collide = value;
            }
        }
    }

    /// <summary>The collector and the flight's reference point: the scene object tagged "Player".</summary>
    public SceneObject? Player => _player;

    public override void OnEnter()
    {
        _player = CurrentScene.FindTagged("Player");
        _flight = CurrentScene.Find<SharedFlight>(includeInactive: true)
            ?? (_player ?? Owner).Add(new SharedFlight());
        collide = false;
        _rsm = Find<RunnerSpeedManager>();
        _rscoreM = Find<RunnerScoreManager>();
    }

    public override void OnFrame()
    {
        if (!collide)
        {
            Pickup.Slide(Owner, _rsm, Clock.DeltaTime);
        }

        if (_player == null)
        {
            return;
        }

        Vector3 player = _player.Position;
        if (Owner.Position.Z < player.Z + RemovalAhead)
        {
            Remove(Owner);
        }

        if (collide)
        {
            var target = new Vector3(player.X, player.Y + FlightHeight, player.Z);
            if (Pickup.Fly(Owner, target, FlightSpeed, Clock.DeltaTime, MinScale, ShrinkPerFrame))
            {
                collide = false;
                Remove(Owner, Pickup.AfterFlight);
            }
        }
    }

    public override void OnContact(SceneObject other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        Pickup.Collect<BoxVolume>(this, CoinSound);
        collide = true;

        if (_rscoreM != null)
        {
            _rscoreM.CoinValue++;
        }

        Log.Write("Coin Collide");
    }

    /// <summary>The coins' one shared flight flag, kept on a scene object so that it ends with the scene.</summary>
    private sealed class SharedFlight : Component
    {
        public bool Collide;
    }
}
