using System.Globalization;

namespace Velmora.Engine.Ui;

/// <summary>
/// The texts of a prefix and a whole number that labels have shown in this game, kept so that a counter coming
/// back to a value (the next run's score passing the same numbers) reuses its text instead of building it again.
/// </summary>
internal sealed class NumberTexts
{
    /// <summary>Texts kept at most; past that, texts are built and not kept.</summary>
    public const int MaxKept = 8192;

    private readonly Dictionary<(string Prefix, double Value), string> _texts = new();

    /// <summary>Makes the texts of 0 to <paramref name="count"/> - 1 under the prefix now, at the start, not while a counter climbs.</summary>
    public void Keep(string prefix, int count)
    {
        _texts.EnsureCapacity(Math.Min(MaxKept, _texts.Count + count));
        for (int i = 0; i < count && _texts.Count < MaxKept; i++)
        {
            Get(prefix, i);
        }
    }

    /// <summary>The prefix and the number rounded to a whole one ("0").</summary>
    public string Get(string prefix, double value)
    {
        if (_texts.TryGetValue((prefix, value), out string? text))
        {
            return text;
        }

        text = prefix + value.ToString("0", CultureInfo.InvariantCulture);
        if (_texts.Count < MaxKept)
        {
            _texts[(prefix, value)] = text;
        }

        return text;
    }
}
