namespace Velmora.Engine.Settings;

/// <summary>One typed settings value; a struct so ints and floats are stored without boxing.</summary>
internal readonly struct SettingsValue
{
    public readonly SettingsValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private SettingsValue(SettingsValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public static SettingsValue OfInt(int value) => new(SettingsValueKind.Int, value, 0f, null);

    public static SettingsValue OfFloat(float value) => new(SettingsValueKind.Float, 0, value, null);

    public static SettingsValue OfText(string value) => new(SettingsValueKind.Text, 0, 0f, value);

    /// <summary>Same type and same stored bits (so 0.0 and -0.0 differ, as they would on disk).</summary>
    public bool SameAs(in SettingsValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
