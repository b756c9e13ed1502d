namespace Velmora.Track;

/// <summary>
/// The animated hurdles' clip names, one per design. A design's template, its clip and its
/// <see cref="HuddleAnim"/> all name it through these, so a typo does not compile.
/// </summary>
public static class HurdleClips
{
    public const string Huddle_6_1 = "Huddle_6_1";
    public const string Huddle_6_2 = "Huddle_6_2";
    public const string Huddle_6_3 = "Huddle_6_3";
    public const string Huddle_7 = "Huddle_7";
    public const string Huddle_8_1 = "Huddle_8_1";
    public const string Huddle_8_2 = "Huddle_8_2";
    public const string Huddle_8_3 = "Huddle_8_3";
    public const string Huddle_8_4 = "Huddle_8_4";
    public const string Huddle_8_5 = "Huddle_8_5";
    public const string Huddle_9_1 = "Huddle_9_1";
    public const string Huddle_9_2 = "Huddle_9_2";
    public const string Huddle_9_3 = "Huddle_9_3";
    public const string Huddle_10 = "Huddle_10";

    /// <summary>The rising designs' idle clips, played until the trigger.</summary>
    public const string Huddle_9_1_Idle = "Huddle_9_1_0";
    public const string Huddle_9_2_Idle = "Huddle_9_2_0";
    public const string Huddle_9_3_Idle = "Huddle_9_3_0";
}
