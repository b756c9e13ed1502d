namespace Velmora.Track;

/// <summary>Hurdle design 6.1: slides towards the ball by itself and plays its clip 60 units in front of the ball.</summary>
public sealed class Huddle_6_1_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_6_1;

    public override float TriggerDistance => 60f;

    public override bool SlidesByItself => true;
}
