using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A rounded coloured rectangle that groups widgets.</summary>
public sealed class Panel : UiElement
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    public float CornerRadius { get; set; } = 24f;

    public Color? Border { get; set; }

    /// <summary>Takes touches so that 3D taps and widgets beneath do not get them.</summary>
    public bool BlocksTouches { get; set; } = true;
}
