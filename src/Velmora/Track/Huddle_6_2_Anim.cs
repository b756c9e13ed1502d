namespace Velmora.Track;

/// <summary>Hurdle design 6.2: plays its clip 60 units in front of the ball.</summary>
public sealed class Huddle_6_2_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_6_2;

    public override float TriggerDistance => 60f;
}
