using System.Globalization;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A line of text, vertically centred in its rectangle.</summary>
public sealed class Label : UiElement
{
    private int _lastNumber = int.MinValue;
    private string? _lastPrefix;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A drop shadow colour, or null for none.</summary>
    public Color? Shadow { get; set; }

    /// <summary>Sets the text to a prefix and a whole number, building a new text only when either changes.</summary>
    public void SetNumber(string prefix, int value)
    {
        if (value == _lastNumber && ReferenceEquals(prefix, _lastPrefix) && Text.Length > 0)
        {
            return;
        }

        _lastNumber = value;
        _lastPrefix = prefix;
        Text = prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
