using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>Turns its object about its own x, y and z axes at fixed rates, only while the track moves.</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees per second about the object's own x axis.</summary>
    public float speed_x;

    /// <summary>Degrees per second about the object's own y axis.</summary>
    public float speed_y;

    /// <summary>Degrees per second about the object's own z axis.</summary>
    public float speed_z;

    public RunnerSpeedManager? RSM;

    private OwnAxesTurn _turn;

    public override void OnEnter()
    {
        RSM = Find<RunnerSpeedManager>();
    }

    public override void OnFrame()
    {
        if (RSM == null || !(RSM.SpeedManager > 0f))
        {
            return;
        }

        // The frame's three turns in one rotation, worked out once for as long as the frame time stays the same.
        Owner.Rotate(_turn.For(new Vector3(speed_x, speed_y, speed_z), Clock.DeltaTime));
    }
}
