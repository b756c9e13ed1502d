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

        float dt = Clock.DeltaTime;
        Owner.Rotate(new Vector3(speed_x * dt, 0f, 0f));
        Owner.Rotate(new Vector3(0f, speed_y * dt, 0f));
        Owner.Rotate(new Vector3(0f, 0f, speed_z * dt));
    }
}
