using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.track;

/// <summary>Bobs a wall decoration up and down between y −3 and 3 at random speeds.</summary>
public sealed class RunnerWallPos : Behaviour
{
    /// <summary>The current vertical speed in units per second.</summary>
    public float speed;

    public override void OnEnter()
    {
        speed = Random.Range(-2f, -1f);
    }

    public override void OnFixedStep()
    {
        Owner.Translate(new Vector3(0f, speed * Clock.DeltaTime, 0f));
        float y = Owner.Position.Y;
        if (y > 3f)
        {
            speed = Random.Range(-2f, -1f);
        }
        else if (y < -3f)
        {
            speed = Random.Range(1f, 2f);
        }
    }
}
