using Velmora.Engine.Animation;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>
/// A falling hurdle of a reused obstacle set: its clip starts when the set comes within 50 units of the
/// "Player" object, and it re-arms with its first child back at height 20 once the set is 60 units behind.
/// </summary>
public abstract class ReArmingHuddleAnim : Behaviour
{
    /// <summary>The object tagged "Player" the distances are measured from.</summary>
    public SceneObject? Player;

    /// <summary>The clip has been started and is not started again until the hurdle re-arms.</summary>
    public bool playAnim;

    /// <summary>The hurdle's own animation player.</summary>
    public AnimationPlayer? anim;

    /// <summary>The clip started at the trigger distance.</summary>
    public abstract string Clip { get; }

    public override void OnEnter()
    {
        Player = CurrentScene.FindTagged("Player");
        playAnim = false;
        anim = Owner.Get<AnimationPlayer>();
    }

    public override void OnFrame()
    {
        SceneObject? parent = Owner.Parent;
        if (Player == null || parent == null)
        {
            return;
        }

        float parentZ = parent.Position.Z;
        float playerZ = Player.Position.Z;
        if (parentZ < playerZ + 50f && !playAnim)
        {
            playAnim = true;
            anim?.Play(Clip);
        }

        if (parentZ < playerZ - 60f)
        {
            playAnim = false;
            if (Owner.Children.Count > 0)
            {
                SceneObject first = Owner.Children[0];
                System.Numerics.Vector3 p = first.Position;
                first.Position = p with { Y = 20f };
            }
        }
    }
}
