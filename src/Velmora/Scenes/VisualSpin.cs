using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Scenes;

/// <summary>Turns an object's drawing about its upright axis (spinning coins); the object itself keeps its axes.</summary>
/// <remarks>
/// The turn follows game time from the moment the object enters: the renderer works it out when it draws, so a
/// spinning pickup costs no work in a frame.
/// </remarks>
public sealed class VisualSpin : Behaviour
{
    public float DegreesPerSecond = 90f;

    public override void OnEnter()
    {
        // The frame it enters in turns it already, as every frame after it does.
        Owner.Get<MeshRenderer>()?.SpinAboutUp(DegreesPerSecond, Clock.Time - Clock.DeltaTime);
    }
}
