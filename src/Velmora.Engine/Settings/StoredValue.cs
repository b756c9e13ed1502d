namespace Velmora.Engine.Settings;

/// <summary>One key of the store and its value, exactly as held (a float's very bits).</summary>
public readonly record struct StoredValue
{
    private StoredValue(string key, char type, int intValue, float floatValue, string text)
    {
        Key = key;
        Type = type;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public string Key { get; }

    /// <summary>'i' for an integer, 'f' for a float, 't' for a text.</summary>
    public char Type { get; }

    public int Int { get; }

    public float Float { get; }

    public string Text { get; }

    public static StoredValue OfInt(string key, int value) => new(key, 'i', value, 0f, "");

    public static StoredValue OfFloat(string key, float value) => new(key, 'f', 0, value, "");

    public static StoredValue OfText(string key, string value) => new(key, 't', 0, 0f, value);
}
