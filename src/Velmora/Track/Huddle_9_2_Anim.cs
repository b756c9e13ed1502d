namespace Velmora.Track;

/// <summary>Hurdle design 9.2: idles from entering the scene and plays its clip 50 units in front of the ball.</summary>
public sealed class Huddle_9_2_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_9_2;

    public override float TriggerDistance => 50f;

    public override string? IdleClip => HurdleClips.Huddle_9_2_Idle;
}
