using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.track;

/// <summary>Bobs a high decoration up and down between y 16.7 and 17.4 at random speeds.</summary>
public sealed class RunnerWallPos1 : Behaviour
{
    /// <summary>The current vertical speed in units per second.</summary>
    public float speed;

    public override void OnEnter()
    {
        speed = Random.Range(-1f, -0.5f);
    }

    public override void OnFixedStep()
    {
        Owner.Translate(new Vector3(0f, speed * Clock.DeltaTime, 0f));
        float y = Owner.Position.Y;
        if (y > 17.4f)
        {
            speed = Random.Range(-1f, -0.5f);
        }
        else if (y < 16.7f)
        {
            speed = Random.Range(0.5f, 1f);
        }
    }
}
