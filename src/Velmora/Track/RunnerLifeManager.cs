using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>A heart: slides with the track, is collected by the ball, then flies to a fixed point while it shrinks.</summary>
public sealed class RunnerLifeManager : Behaviour
{
    /// <summary>World z below which a heart is removed.</summary>
    public const float RemovalZ = -10f;

    /// <summary>Flight speed in units per second.</summary>
    public const float FlightSpeed = 7f;

    /// <summary>The scale below which a flying heart stops shrinking.</summary>
    public const float MinScale = 0.085f;

    /// <summary>Scale taken off every frame of a flight.</summary>
    public const float ShrinkPerFrame = 0.002f;

    /// <summary>The world point a collected heart flies to.</summary>
    public static Vector3 FlightTarget => new(-2.7f, 7.7f, 0f);

    /// <summary>This heart has been collected and is flying.</summary>
    public bool collide;

    /// <summary>The heart sound, copied at the heart on collection.</summary>
    public Template? HeartSound;

    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _rscoreM;

    public override void OnEnter()
    {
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

        if (Owner.Position.Z < RemovalZ)
        {
            Remove(Owner);
        }

        if (collide && Pickup.Fly(Owner, FlightTarget, FlightSpeed, Clock.DeltaTime, MinScale, ShrinkPerFrame))
        {
            collide = false;
            Remove(Owner, Pickup.AfterFlight);
        }
    }

    public override void OnContact(SceneObject other)
    {
        if (other.Tag != "RunnerPlayer")
        {
            return;
        }

        Pickup.Collect<SphereVolume>(this, HeartSound);
        collide = true;

        if (_rscoreM != null)
        {
            _rscoreM.HeartValue++;
        }
    }
}
