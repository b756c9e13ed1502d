namespace Velmora.Track;

/// <summary>Hurdle design 8.5: plays its clip 60 units in front of the ball.</summary>
public sealed class Huddle_8_5_Anim : HuddleAnim
{
    public override string Clip => HurdleClips.Huddle_8_5;

    public override float TriggerDistance => 60f;
}
