using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Swings its object sideways between −Value and Value, or up and down between 0 and Value.</summary>
public sealed class MoveLeftRight : Behaviour
{
    /// <summary>Swing along the object's own x axis.</summary>
    public bool LeftRight;

    /// <summary>Swing along the object's own y axis (used only when <see cref="LeftRight"/> is false).</summary>
    public bool UpDown;

    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>The current direction, +1 or −1.</summary>
    public float SpeedController = 1f;

    /// <summary>The limit of the swing.</summary>
    public float Value;

    public override void OnFrame()
    {
        float d = Speed * SpeedController * Clock.DeltaTime;
        if (LeftRight)
        {
            Owner.Translate(new Vector3(d, 0f, 0f));
            float x = Owner.Position.X;
            if (x > Value)
            {
                SpeedController = -1f;
            }

            if (x < -Value)
            {
                SpeedController = 1f;
            }
        }
        else if (UpDown)
        {
            Owner.Translate(new Vector3(0f, d, 0f));
            float y = Owner.Position.Y;
            if (y > Value)
            {
                SpeedController = -1f;
            }

            if (y < 0f)
            {
                SpeedController = 1f;
            }
        }
    }
}
