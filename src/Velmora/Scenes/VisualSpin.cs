using System.Numerics;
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

        _angle = (_angle + DegreesPerSecond * Clock.DeltaTime) % 360f;
        _mesh.VisualRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
