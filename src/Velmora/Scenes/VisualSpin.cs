using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Scenes;

/// <summary>Turns an object's drawing about its upright axis (spinning coins); the object itself keeps its axes.</summary>
public sealed class VisualSpin : Behaviour
{
    public float DegreesPerSecond = 90f;

    private MeshRenderer? _mesh;
    private float _angle;

    public override void OnEnter()
    {
        _mesh = Owner.Get<MeshRenderer>();
    }

    public override void OnFrame()
    {
        if (_mesh == null)
        {
            return;
        }

        float angle = _angle + DegreesPerSecond * Clock.DeltaTime;
        // The remainder is the angle itself inside a turn: the library call is only needed past it.
        _angle = angle >= 360f || angle <= -360f ? angle % 360f : angle;
        _mesh.SpinAboutUp(_angle);
    }
}
