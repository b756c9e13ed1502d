using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Bobs a wall decoration up and down between y −3 and 3 at random speeds.</summary>
public sealed class RunnerWallPos : Behaviour
{
    private const float Bottom = -3f;
    private const float Top = 3f;
    private const float Slowest = 1f;
    private const float Fastest = 2f;

    /// <summary>The current vertical speed in units per second.</summary>
    public float speed;

    public override void OnEnter()
    {
        speed = WallBob.Down(Random, Slowest, Fastest);
    }

    public override void OnFixedStep()
    {
        WallBob.Step(Owner, Random, Clock.DeltaTime, ref speed, Bottom, Top, Slowest, Fastest);
    }
}
