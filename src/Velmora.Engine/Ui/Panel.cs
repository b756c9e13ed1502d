using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A rounded coloured rectangle that groups widgets.</summary>
public sealed class Panel : UiElement
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    public float CornerRadius { get; set; } = 24f;

    public Color? Border
    {
        get => _hasBorder ? _border : null;
        set
        {
            _hasBorder = value.HasValue;
            _border = value.GetValueOrDefault();
        }
    }

    // Kept as a flag and a plain value: a nullable field cannot be set back by reflection without a box.
    private bool _hasBorder;
    private Color _border;

    /// <summary>Takes touches so that 3D taps and widgets beneath do not get them.</summary>
    public bool BlocksTouches { get; set; } = true;
}
