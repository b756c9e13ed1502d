namespace Velmora.Track;

/// <summary>Hurdle design 8.4: plays its clip 60 units in front of the ball.</summary>
public sealed class Huddle_8_4_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_8_4;

    public override float TriggerDistance => 60f;
}
