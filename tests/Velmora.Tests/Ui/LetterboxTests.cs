/*
 * Checks the mapping that fits the 1080 by 1920 canvas into a window of another shape. Fit is
 * expected to scale by the smaller of the two side ratios and to split the spare length evenly
 * into an offset. CanvasToWindow and WindowToCanvas must then undo each other, and a zero,
 * negative or NaN window must still give finite numbers.
 */
using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Ui;

public sealed class LetterboxTests
{
    /// <summary>
    /// For 1280 by 1024 the scale is 1024 / 1920, so the canvas is 576 wide and (1280 - 576) / 2
    /// leaves 352 on each side.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0.5f, 0f, 0f)]
    [InlineData(1080f, 1920f, 1f, 0f, 0f)]
    // Wider than 9:16: bars at the sides.
    [InlineData(1280f, 1024f, 1024f / 1920f, 352f, 0f)]
    [InlineData(1920f, 1080f, 0.5625f, 656.25f, 0f)]
    // Taller than 9:16: bars at the top and bottom.
    [InlineData(400f, 1200f, 400f / 1080f, 0f, 244.4444f)]
    public void Fit_ScalesTheCanvasIntoTheWindowAndCentresIt(float w, float h, float scale, float offsetX, float offsetY)
    {
        Letterbox box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.Offset.X, 3);
        Assert.Equal(offsetY, box.Offset.Y, 3);
        // The canvas corners land inside the window, touching two of its sides.
        Vector2 end = box.CanvasToWindow(new Vector2(Canvas.Width, Canvas.Height));
        Assert.Equal(w - offsetX, end.X, 2);
        Assert.Equal(h - offsetY, end.Y, 2);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 1024f)]
    [InlineData(400f, 1200f)]
    [InlineData(777f, 333f)]
    public void WindowToCanvas_RoundTripsWithCanvasToWindow(float w, float h)
    {
        Letterbox box = Letterbox.Fit(w, h);
        // In a letterboxed window the corners lie in the bars, so a mapping that clamped to the
        // canvas would not bring them back.
        Vector2[] points = { Vector2.Zero, new(w, h), new(w * 0.3f, h * 0.8f), new(12f, h - 5f) };

        foreach (Vector2 p in points)
        {
            Vector2 back = box.CanvasToWindow(box.WindowToCanvas(p));
            Assert.True(Vector2.Distance(p, back) < 1e-2f, p + " came back as " + back);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 100f)]
    [InlineData(float.NaN, 960f)]
    public void Fit_DegenerateWindow_StaysFinite(float w, float h)
    {
        Letterbox box = Letterbox.Fit(w, h);

        Assert.True(box.Scale > 0f && float.IsFinite(box.Scale));
        Assert.True(float.IsFinite(box.WindowToCanvas(new Vector2(10f, 10f)).X));
    }
}
