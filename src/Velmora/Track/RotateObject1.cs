using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Turns its object about its own x, y and z axes at fixed rates, whatever the track does.</summary>
public sealed class RotateObject1 : Behaviour
{
    /// <summary>Degrees per second about the object's own x axis.</summary>
    public float speed_x;

    /// <summary>Degrees per second about the object's own y axis.</summary>
    public float speed_y;

    /// <summary>Degrees per second about the object's own z axis.</summary>
    public float speed_z;

    public override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        Owner.Rotate(new Vector3(speed_x * dt, 0f, 0f));
        Owner.Rotate(new Vector3(0f, speed_y * dt, 0f));
        Owner.Rotate(new Vector3(0f, 0f, speed_z * dt));
    }
}
