namespace Velmora.Track;

/// <summary>Hurdle design 6.3: plays its clip 60 units in front of the ball.</summary>
public sealed class Huddle_6_3_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_6_3;

    public override float TriggerDistance => 60f;
}
