using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Where the game's picture sits on the portrait screen: all of it, or what a banner view along the top or bottom
/// edge leaves. The game's canvas and 3D view are scaled uniformly into that band and centred across it, so every
/// layout stays as it was drawn; the strips beyond belong to what set the insets.
/// </summary>
/// <remarks>Screen points and canvas points are both in 1080×1920 pixels; with no inset they are the same.</remarks>
public readonly record struct GameViewport
{
    /// <summary>At least this much of the screen's height stays the game's, whatever insets are asked for.</summary>
    public const float MinHeight = Canvas.Height * 0.5f;

    public GameViewport(float top, float bottom)
    {
        top = float.IsFinite(top) ? Math.Max(top, 0f) : 0f;
        bottom = float.IsFinite(bottom) ? Math.Max(bottom, 0f) : 0f;
        float over = top + bottom - (Canvas.Height - MinHeight);
        if (over > 0f)
        {
            // Shared out in proportion, so a pair that asks too much still leaves the game its band.
            float keep = (Canvas.Height - MinHeight) / (top + bottom);
            top *= keep;
            bottom *= keep;
        }

        Top = top;
        Bottom = bottom;
    }

    /// <summary>Screen pixels taken at the top edge.</summary>
    public float Top { get; }

    /// <summary>Screen pixels taken at the bottom edge.</summary>
    public float Bottom { get; }

    public bool IsInset => Top > 0f || Bottom > 0f;

    /// <summary>Canvas pixels to screen pixels.</summary>
    public float Scale => (Canvas.Height - Top - Bottom) / Canvas.Height;

    /// <summary>Where the canvas's top-left corner lands on the screen.</summary>
    public Vector2 Offset => new((Canvas.Width - Canvas.Width * Scale) * 0.5f, Top);

    /// <summary>The game's band on the screen: top-left corner and size, in screen pixels.</summary>
    public (Vector2 Position, Vector2 Size) Area => (Offset, new Vector2(Canvas.Width, Canvas.Height) * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Whether a screen point lies in a strip above or below the game's band (the bars beside it are the game's).</summary>
    public bool InStrip(Vector2 screen) => screen.Y < Top || screen.Y >= Canvas.Height - Bottom;
}
