using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Player;

/// <summary>Rolls its object forward at a constant 10 units per second, whatever the run does (splash and ads scenes).</summary>
public sealed class MoveBall : Behaviour
{
    /// <summary>Units per second.</summary>
    public const float Speed = 10f;

    public override void OnFrame()
    {
        Owner.Translate(new Vector3(0f, 0f, 1f) * Speed * Clock.DeltaTime);
    }
}
