namespace Velmora.Track;

/// <summary>Hurdle design 9.1: idles from entering the scene and plays its clip 40 units in front of the ball.</summary>
public sealed class Huddle_9_1_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_9_1;

    public override float TriggerDistance => 40f;

    public override string? IdleClip => HurdleClips.Huddle_9_1_Idle;
}
