namespace Velmora.Track;

/// <summary>Hurdle design 10: drops its first child from height 20 when its set comes near, and re-arms far behind.</summary>
public sealed class Huddle_10_Anim : ReArmingHuddleAnim
{
    public override string Clip => HurdleClips.Huddle_10;
}
