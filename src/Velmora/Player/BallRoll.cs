using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Player;

/// <summary>Shows a ball rolling by turning its mesh's drawing with the distance it moved; the object itself never turns.</summary>
public sealed class BallRoll : Behaviour
{
    /// <summary>The ball's radius, which sets how far one turn carries it.</summary>
    public float Radius = 0.5f;

    private MeshRenderer? _mesh;
    private Vector3 _last;

    public override void OnEnter()
    {
        _mesh = Owner.Get<MeshRenderer>();
        _last = Owner.Position;
    }

    /// <summary>Runs after steering, so the frame's whole motion is in.</summary>
    public override void OnLateFrame()
    {
        Vector3 p = Owner.Position;
        Vector3 moved = p - _last;
        _last = p;
        if (_mesh == null || Radius <= 0f || moved.LengthSquared() < 1e-12f || moved.LengthSquared() > 100f)
        {
            return;
        }

        // Forward motion turns the top forward (about +x); a slide to the right turns it right (about -z).
        Quaternion roll = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, moved.Z / Radius),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -moved.X / Radius));
        _mesh.VisualRotation = Quaternion.Normalize(Quaternion.Concatenate(_mesh.VisualRotation, roll));
    }
}
