using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Bobs a high decoration up and down between y 16.7 and 17.4 at random speeds.</summary>
public sealed class RunnerWallPos1 : Behaviour
{
    private const float Bottom = 16.7f;
    private const float Top = 17.4f;
    private const float Slowest = 0.5f;
    private const float Fastest = 1f;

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
