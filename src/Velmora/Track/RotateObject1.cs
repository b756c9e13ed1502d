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

    private OwnAxesTurn _turn;

    public override void OnFrame()
    {
        // The frame's three turns in one rotation, worked out once for as long as the frame time stays the same.
        Owner.Rotate(_turn.For(new Vector3(speed_x, speed_y, speed_z), Clock.DeltaTime));
    }
}
