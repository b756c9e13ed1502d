using System.Globalization;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A line of text, vertically centred in its rectangle.</summary>
public sealed class Label : UiElement
{
    private double _lastNumber = double.NaN;
    private string? _lastPrefix;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A drop shadow colour, or null for none.</summary>
    public Color? Shadow
    {
        get => _hasShadow ? _shadow : null;
        set
        {
            _hasShadow = value.HasValue;
            _shadow = value.GetValueOrDefault();
        }
    }

    // Kept as a flag and a plain value: a nullable field cannot be set back by reflection without a box.
    private bool _hasShadow;
    private Color _shadow;

    /// <summary>Draw the text smaller when at <see cref="FontSize"/> it would run past the rectangle's width (numbers that grow).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The font size to draw at, given the text's width at <see cref="FontSize"/>.</summary>
    public float FittedFontSize(float textWidth) =>
        ShrinkToFit && textWidth > Size.X && Size.X > 0f ? FontSize * (Size.X / textWidth) : FontSize;

    /// <summary>Sets the text to a prefix and a whole number, building a new text only when either changes.</summary>
    /// <remarks>Takes a double so that whole numbers past the 32-bit range show in full; a fraction is rounded.</remarks>
    public void SetNumber(string prefix, double value)
    {
        // Adding 0 turns -0 into 0, which would otherwise show as "-0".
        value += 0.0;
        if (value == _lastNumber && ReferenceEquals(prefix, _lastPrefix) && Text.Length > 0)
        {
            return;
        }

        _lastNumber = value;
        _lastPrefix = prefix;
        NumberTexts? texts = Scene?.Game.NumberTexts;
        Text = texts != null ? texts.Get(prefix, value) : prefix + value.ToString("0", CultureInfo.InvariantCulture);
    }
}
