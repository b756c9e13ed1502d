using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>
/// An animated hurdle that starts its clip once, when it comes within a trigger distance in front of the ball.
/// </summary>
/// <remarks>
/// The ball is the object tagged "RunnerPlayer" found on entering the scene; when that ball has been hidden
/// (another ball was chosen), the shown one is looked up again before the test.
/// </remarks>
public abstract class HuddleAnim : Behaviour
{
    /// <summary>The ball the distance is measured from.</summary>
    public SceneObject? Player;

    /// <summary>The clip has been started and is not started again.</summary>
    public bool playAnim;

    /// <summary>Source of the track speed, for the member that slides by itself.</summary>
    public RunnerSpeedManager? RSM;

    /// <summary>The hurdle's own animation player.</summary>
    public AnimationPlayer? anim;

    /// <summary>The clip started at the trigger distance.</summary>
    public abstract string Clip { get; }

    /// <summary>How far in front of the ball the clip starts.</summary>
    public abstract float TriggerDistance { get; }

    /// <summary>A clip played from entering the scene until the trigger, or null.</summary>
    public virtual string? IdleClip => null;

    /// <summary>Whether the hurdle slides towards the ball at the track speed by itself.</summary>
    public virtual bool SlidesByItself => false;

    public override void OnEnter()
    {
        Player = CurrentScene.FindTagged("RunnerPlayer");
        playAnim = false;
        anim = Owner.Get<AnimationPlayer>();
        if (SlidesByItself)
        {
            RSM = Find<RunnerSpeedManager>();
        }

        if (IdleClip != null)
        {
            anim?.Play(IdleClip);
        }
    }

    public override void OnFrame()
    {
        if (SlidesByItself)
        {
            float s = RSM?.SpeedManager ?? 0f;
            Owner.Translate(new Vector3(0f, 0f, -s * Clock.DeltaTime));
        }

        if (Player == null || Player.Removed || !Player.ActiveInHierarchy)
        {
            // Keep the old ball while none is shown (a crash hides them all); it stands still meanwhile.
            Player = CurrentScene.FindTagged("RunnerPlayer") ?? Player;
        }

        if (Player == null)
        {
            return;
        }

        if (Owner.Position.Z < Player.Position.Z + TriggerDistance && !playAnim)
        {
            playAnim = true;
            anim?.Play(Clip);
        }
    }
}
