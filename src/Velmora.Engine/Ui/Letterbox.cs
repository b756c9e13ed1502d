using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>Fits the portrait canvas into a window of any size, keeping its 9:16 shape with bars at the sides or ends.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        // A minimised or not yet sized window must not turn every touch into NaN.
        windowWidth = float.IsFinite(windowWidth) ? Math.Max(windowWidth, 0f) : 0f;
        windowHeight = float.IsFinite(windowHeight) ? Math.Max(windowHeight, 0f) : 0f;
        float scale = MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height);
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1e-3f;
        }

        var offset = new Vector2((windowWidth - Canvas.Width * scale) * 0.5f, (windowHeight - Canvas.Height * scale) * 0.5f);
        return new Letterbox(scale, offset);
    }

    /// <summary>Window pixels to canvas pixels.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Canvas pixels to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;
}
