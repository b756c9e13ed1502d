using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Player;

/// <summary>The player's ball: rolls forward at the track speed, steers towards the finger and reacts to hazards and pickups.</summary>
public sealed partial class RunnerPlayerManager : Behaviour
{
    /// <summary>Half the track's width for the ball's centre.</summary>
    public const float SideLimit = 4f;

    /// <summary>The fastest sideways slide, in units per second.</summary>
    public const float SteerSpeed = 15f;

    /// <summary>How far along the touch ray the steering target lies.</summary>
    public const float TargetDistance = 10f;

    /// <summary>The share of the ball's sideways offset the camera anchor follows.</summary>
    public const float CameraFollowShare = 30f / 100f;

    public RunnerSpeedManager? RSM;

    /// <summary>The primary touch is held down.</summary>
    public bool IsPressed;

    public RunnerGameManager? RGM;
    public RunnerScoreManager? RScoreM;

    /// <summary>The pause button, hidden when the ball hits a hazard.</summary>
    public SceneObject? PauseButton;

    /// <summary>The camera anchor that swings sideways with the ball.</summary>
    public SceneObject? CameraPos;

    public Template? GameOverSound;
    public Template? CoinSound;

    /// <summary>The heart pickup's sound, also played for a diamond.</summary>
    public Template? HeartSound;

    /// <summary>The crash effect.</summary>
    public Template? DiaEffect;

    public Template? coinEffect;
    public Template? DiamondEffect;
    public Template? HeartEffect;

    private BoxVolume? _box;

    public override void OnEnter()
    {
        RSM = Find<RunnerSpeedManager>();
        RScoreM = Find<RunnerScoreManager>();
        RGM = Find<RunnerGameManager>();
        _box = Owner.Get<BoxVolume>();
    }

    /// <summary>Touch tracking, then the forward roll.</summary>
    public override void OnFrame()
    {
        if (Touch.Began)
        {
            IsPressed = true;
        }

        if (Touch.Ended)
        {
            IsPressed = false;
        }

        float speed = Speed;
        if (speed > 0f)
        {
            Owner.Translate(new Vector3(0f, 0f, 1f) * speed * Clock.DeltaTime);
        }
    }

    /// <summary>Steering, the side limit and the camera anchor, after every other frame update.</summary>
    public override void OnLateFrame()
    {
        float speed = Speed;
        if (IsPressed && speed > 0f)
        {
            Camera? camera = CurrentScene.MainCamera;
            if (camera != null)
            {
                Ray ray = camera.ScreenPointToRay(Touch.Position);
                float targetX = (ray.Origin + ray.Direction * TargetDistance).X;
                Vector3 p = Owner.Position;
                Owner.Position = VectorMath.MoveTowards(p, new Vector3(targetX, p.Y, p.Z), SteerSpeed * Clock.DeltaTime);
            }
        }

        Vector3 pos = Owner.Position;
        if (pos.X > SideLimit)
        {
            Owner.Position = pos with { X = SideLimit };
        }
        else if (pos.X < -SideLimit)
        {
            Owner.Position = pos with { X = -SideLimit };
        }

        if (speed > 0f && CameraPos != null)
        {
            Vector3 anchor = CameraPos.Position;
            CameraPos.Position = anchor with { X = Owner.Position.X * CameraFollowShare };
        }
    }

    private float Speed => RSM?.SpeedManager ?? 0f;
}
