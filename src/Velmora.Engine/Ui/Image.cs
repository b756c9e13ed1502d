using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A flat drawn shape (icon) filling its rectangle.</summary>
public sealed class Image : UiElement
{
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    public Color Color { get; set; } = Color.White;

    /// <summary>Turn of the shape about its centre in degrees (a waving hand, a spinning coin).</summary>
    public float Rotation { get; set; }
}
