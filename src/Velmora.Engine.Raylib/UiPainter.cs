/*
 * Walks the widget trees of a scene's active canvases and turns each widget into raylib shapes and
 * text, with the focus ring last. Draw opens and closes the scaled, clipped band as canvases need
 * it, Walk carries origin and alpha down the tree, and DrawElement picks the drawing method by
 * widget type. Beside the raylib calls, matching operations with the same numbers are recorded
 * while Capture is set; text is recorded by the TextPainter through its own Capture. BeginBand and
 * EndBand must stay paired, since they push and pop raylib's matrix.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using RlColor = Raylib_cs.Color;
using Color = Velmora.Engine.Rendering.Color;
using Image = Velmora.Engine.Ui.Image;

namespace Velmora.Engine.Raylib;

/// <summary>Draws a scene's canvases in canvas pixels: each active canvas's widgets depth first, parents under their children.</summary>
/// <remarks>Alpha multiplies down the tree; a widget with no alpha left hides its whole subtree.</remarks>
internal sealed class UiPainter
{
    private const float BorderWidth = 4f;

    private readonly TextPainter _text;

    public UiPainter(TextPainter text)
    {
        _text = text;
    }

    /// <summary>Where the draws also go while a frame is dumped.</summary>
    public FrameDump? Capture { get; set; }

    /// <summary>
    /// Draws every shown canvas. While the game's viewport is inset, the game's own canvases are scaled into its band
    /// (<paramref name="area"/>, in target pixels) and clipped to it; canvases on the screen are drawn as they are.
    /// </summary>
    public void Draw(Scene scene, GameViewport view, (int X, int Y, int W, int H) area)
    {
        List<Canvas> canvases = scene.Canvases;
        bool inBand = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.Owner.ActiveInHierarchy)
            {
                continue;
            }

            bool wantBand = view.IsInset && !c.OnScreen;
            // The band changes only when a canvas needs the other state, so neighbouring canvases
            // of one kind share it: game, game, screen opens and closes it once. List order is
            // kept, as it decides what covers what.
            if (wantBand != inBand)
            {
                if (wantBand)
                {
                    BeginBand(view, area);
                }
                else
                {
                    EndBand();
                }

                inBand = wantBand;
            }

            // Walk adds the owner's own placement, so it starts from the origin of whatever lies
            // above the owner.
            Walk(c.Owner, OriginAbove(c.Owner), 1f);
        }

        // The last canvas may leave the band open; it has to be closed before the ring, which
        // opens its own if it needs one.
        if (inBand)
        {
            EndBand();
        }

        DrawFocusRing(scene.Game.Focus, view, area);
    }

    /// <summary>
    /// The scissor takes target pixels and ignores the matrix. The translation comes before the
    /// scale so that the offset itself isn't scaled: with offset (100, 50) and scale 0.5, canvas
    /// point (200, 200) lands on (200, 150).
    /// </summary>
    private void BeginBand(GameViewport view, (int X, int Y, int W, int H) area)
    {
        Raylib_cs.Raylib.BeginScissorMode(area.X, area.Y, area.W, area.H);
        Capture?.Add(FrameOp.Scissor, [area.X, area.Y, area.W, area.H]);
        Vector2 offset = view.Offset;
        float scale = view.Scale;
        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X, offset.Y, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        Capture?.Add(FrameOp.PushTransform, floats: [offset.X, offset.Y, scale, scale]);
    }

    private void EndBand()
    {
        // The scissor flushes the batch, so what was drawn in the band is clipped before the matrix goes.
        Raylib_cs.Raylib.EndScissorMode();
        Capture?.Add(FrameOp.EndScissor);
        Rlgl.PopMatrix();
        Capture?.Add(FrameOp.PopTransform);
    }

    /// <summary>
    /// The keyboard's focus ring, over everything: a bright band inside a dark edge, so it reads on any screen. Round
    /// a widget of the game's own canvases it is drawn in the game's band, scaled with what it rings.
    /// </summary>
    private void DrawFocusRing(FocusNavigator focus, GameViewport view, (int X, int Y, int W, int H) area)
    {
        if (!focus.TryGetRing(out Vector2 p, out Vector2 size, out bool onScreen))
        {
            return;
        }

        bool inBand = view.IsInset && !onScreen;
        if (inBand)
        {
            BeginBand(view, area);
        }

        // Distances outward from the widget, in canvas pixels. The edge starts at 10 - 5 = 5 and
        // is 12 + 2 * 5 = 22 thick, so it covers 5 to 27; the bright band covers 10 to 22 and
        // leaves 5 of dark on either side.
        const float Gap = 10f;
        const float Band = 12f;
        const float Edge = 5f;
        // The ring follows the widget's own rounding: a button's radius, a slider's half height,
        // otherwise half the shorter side, which gives a circle or a pill. Each outline adds its
        // outward distance to this radius so the curves stay concentric.
        float corner = focus.FocusedWidget switch
        {
            Button b => b.CornerRadius,
            Slider => size.Y * 0.5f,
            _ => MathF.Min(size.X, size.Y) * 0.5f,
        };
        // raylib draws a rounded outline outwards from its rectangle: the edge band first, the bright band over its middle.
        RingLines(Inflate(p, size, Gap - Edge), corner + Gap - Edge, Band + 2f * Edge, ToRl(focus.RingEdge, 1f));
        RingLines(Inflate(p, size, Gap), corner + Gap, Band, ToRl(focus.RingColor, 1f));
        if (inBand)
        {
            EndBand();
        }
    }

    private static Rectangle Inflate(Vector2 p, Vector2 size, float by) =>
        new(p.X - by, p.Y - by, size.X + 2f * by, size.Y + 2f * by);

    private void RingLines(Rectangle r, float radius, float thickness, RlColor color)
    {
        float roundness = Roundness(radius, r);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(radius), thickness, color);
        Capture?.Add(FrameOp.RoundedOutline, [Pack(color), Segments(radius)], [r.X, r.Y, r.Width, r.Height, roundness, thickness]);
    }

    /// <summary>
    /// Finds the nearest ancestor that has a UiElement and takes its canvas position; ancestors
    /// without one are passed over, and with none at all the origin is zero.
    /// </summary>
    private static Vector2 OriginAbove(SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            UiElement? e = o.Get<UiElement>();
            if (e != null)
            {
                return e.CanvasPosition;
            }
        }

        return Vector2.Zero;
    }

    /// <summary>
    /// Origin and alpha are passed by value, so a widget affects its own subtree but not its
    /// siblings. An object without a UiElement hands both on unchanged, while an inactive one hides
    /// everything below it.
    /// </summary>
    private void Walk(SceneObject obj, Vector2 parentOrigin, float alpha)
    {
        if (!obj.Active)
        {
            return;
        }

        Vector2 origin = parentOrigin;
        UiElement? e = obj.Get<UiElement>();
        if (e != null)
        {
            origin = parentOrigin + e.Placement;
            // Two nested widgets at 0.5 give 0.25. The clamp keeps a child from being more opaque
            // than its parent.
            alpha *= Math.Clamp(e.Alpha, 0f, 1f);
            // 0.002 is about half of one step in an 8-bit alpha (1/255 is about 0.0039).
            if (alpha <= 0.002f)
            {
                return;
            }

            DrawElement(e, origin, alpha);
        }

        // Children come after their parent and in list order, so a later sibling covers an earlier
        // one.
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], origin, alpha);
        }
    }

    private void DrawElement(UiElement e, Vector2 p, float alpha)
    {
        // A widget of another type draws nothing here, but Walk still visits its children.
        switch (e)
        {
            case Panel panel:
                DrawPanel(panel, p, alpha);
                break;
            case Label label:
                // The width at the full font size is what the fitted size is worked out from;
                // empty text skips the measuring.
                float size = label.ShrinkToFit && label.Text.Length > 0 ? label.FittedFontSize(_text.Measure(label.Text, label.FontSize).X) : label.FontSize;
                DrawLabel(label.Text, size, label.Color, label.Shadow, label.Align, p, label.Size, alpha);
                break;
            case Button button:
                DrawButton(button, p, alpha);
                break;
            case Slider slider:
                DrawSlider(slider, p, alpha);
                break;
            case Image image:
                DrawImage(image, p, alpha);
                break;
        }
    }

    private void DrawPanel(Panel panel, Vector2 p, float alpha)
    {
        var r = new Rectangle(p.X, p.Y, panel.Size.X, panel.Size.Y);
        // The fill goes first and the border is laid outwards from the same rectangle, so it adds
        // BorderWidth around the panel's size.
        RoundedRect(r, panel.CornerRadius, ToRl(panel.Color, alpha));
        if (panel.Border is Color border)
        {
            float roundness = Roundness(panel.CornerRadius, r);
            RlColor c = ToRl(border, alpha);
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(panel.CornerRadius), BorderWidth, c);
            Capture?.Add(FrameOp.RoundedOutline, [Pack(c), Segments(panel.CornerRadius)], [r.X, r.Y, r.Width, r.Height, roundness, BorderWidth]);
        }
    }

    private void DrawLabel(string text, float fontSize, Color color, Color? shadow, TextAlign align, Vector2 p, Vector2 size, float alpha)
    {
        if (text.Length == 0 || fontSize <= 0f)
        {
            return;
        }

        Vector2 m = _text.Measure(text, fontSize);
        float lineH = fontSize * TextPainter.LineHeight;
        // Centres the block of lines, then moves down half the spare line height so the glyphs
        // themselves sit in the middle. One line at font size 100 in a height of 200 has lineH
        // 115: 42.5 + 7.5 = 50, leaving 50 above and below.
        float top = p.Y + (size.Y - m.Y * lineH) * 0.5f + (lineH - fontSize) * 0.5f;
        // Drawn before the text so that it lies underneath.
        if (shadow is Color s)
        {
            float off = MathF.Max(2f, fontSize * 0.06f);
            _text.Draw(text, p.X + off, size.X, top + off, fontSize, align, ToRl(s, alpha));
        }

        _text.Draw(text, p.X, size.X, top, fontSize, align, ToRl(color, alpha));
    }

    private void DrawButton(Button b, Vector2 p, float alpha)
    {
        Vector2 size = b.Size;
        // A height of 100 gives depth 7 and a body 93 high, with the base showing 7 below it.
        // Pressed, the body moves down 4.2 and leaves 2.8 of the base, so the button's outer
        // bottom edge stays put.
        float depth = MathF.Max(4f, size.Y * 0.07f);
        Color body = b.Pressed ? b.Color.Shade(0.86f) : b.Color;
        float bodyY = b.Pressed ? p.Y + depth * 0.6f : p.Y;
        float bodyH = size.Y - depth;

        // A darker base under the body gives the raised, pressable look.
        RoundedRect(new Rectangle(p.X, p.Y + depth, size.X, bodyH), b.CornerRadius, ToRl(b.Color.Shade(0.62f), alpha));
        var bodyRect = new Rectangle(p.X, bodyY, size.X, bodyH);
        RoundedRect(bodyRect, b.CornerRadius, ToRl(body, alpha));
        float inset = MathF.Min(size.X, bodyH) * 0.08f;
        // The highlight covers the upper part of the body and is placed from bodyY, so it moves
        // with a press. Its corner radius shrinks by the inset to follow the body's corner.
        var shine = new Rectangle(p.X + inset, bodyY + inset * 0.6f, size.X - 2f * inset, bodyH * 0.42f);
        RoundedRect(shine, MathF.Max(0f, b.CornerRadius - inset), ToRl(new Color(1f, 1f, 1f, 0.16f), alpha));

        float cx = p.X + size.X * 0.5f;
        float cy = bodyY + bodyH * 0.5f;
        bool hasText = b.Text.Length > 0;
        float textW = hasText ? _text.Measure(b.Text, b.FontSize).X : 0f;
        if (b.Icon is SpriteShape icon)
        {
            // Icon, gap and text are centred as one group. With bodyH 93, font size 40 and textW
            // 100, s is min(57.7, 46) = 46 and the gap 11.5, so the group is 157.5 wide and starts
            // 78.75 left of cx. Without text the icon alone is sized from the body's shorter side.
            float s = hasText ? MathF.Min(bodyH * 0.62f, b.FontSize * 1.15f) : MathF.Min(size.X, bodyH) * 0.62f;
            float gap = hasText ? s * 0.25f : 0f;
            float start = cx - (s + gap + textW) * 0.5f;
            DrawShape(icon, new Vector2(start + s * 0.5f, cy), new Vector2(s, s), 0f, b.IconColor, alpha);
            if (hasText)
            {
                ButtonText(b, start + s + gap, textW, cy, alpha);
            }
        }
        else if (hasText)
        {
            ButtonText(b, cx - textW * 0.5f, textW, cy, alpha);
        }
    }

    /// <summary>
    /// The width passed in is the measured one, so centring moves only the shorter lines of a
    /// multi-line text. The top follows the same rule as in DrawLabel, around cy.
    /// </summary>
    private void ButtonText(Button b, float x, float width, float cy, float alpha)
    {
        Vector2 m = _text.Measure(b.Text, b.FontSize);
        float lineH = b.FontSize * TextPainter.LineHeight;
        float top = cy - m.Y * lineH * 0.5f + (lineH - b.FontSize) * 0.5f;
        float off = MathF.Max(2f, b.FontSize * 0.05f);
        _text.Draw(b.Text, x, width, top + off, b.FontSize, TextAlign.Center, ToRl(new Color(0f, 0f, 0f, 0.22f), alpha));
        _text.Draw(b.Text, x, width, top, b.FontSize, TextAlign.Center, ToRl(b.TextColor, alpha));
    }

    private void DrawSlider(Slider s, Vector2 p, float alpha)
    {
        Vector2 size = s.Size;
        float cy = p.Y + size.Y * 0.5f;
        float trackH = size.Y * 0.36f;
        var track = new Rectangle(p.X, cy - trackH * 0.5f, size.X, trackH);
        RoundedRect(track, trackH * 0.5f, ToRl(s.TrackColor, alpha));
        // The value is used as a fraction of the width, and the knob's centre sits at the end of
        // the fill.
        float fillW = size.X * s.Value;
        if (fillW > 0.5f)
        {
            // The fill is never narrower than the track is high, which keeps its ends round. On a
            // 400 by 50 slider at 0.01, fillW is 4 but 18 is drawn; the knob, radius 23 around 4,
            // covers the surplus.
            RoundedRect(new Rectangle(p.X, track.Y, MathF.Max(fillW, trackH), trackH), trackH * 0.5f, ToRl(s.FillColor, alpha));
        }

        float r = size.Y * 0.46f;
        var knob = new Vector2(p.X + fillW, cy);
        Circle(knob + new Vector2(0f, r * 0.12f), r, ToRl(new Color(0f, 0f, 0f, 0.25f), alpha));
        Circle(knob, r, ToRl(s.KnobColor, alpha));
        Circle(knob, r * 0.45f, ToRl(s.FillColor.WithAlpha(s.FillColor.A * 0.5f), alpha));
    }

    private void DrawImage(Image image, Vector2 p, float alpha)
    {
        Vector2 size = image.Size;
        // A turned rounded rectangle can't take this path, as RoundedRect draws only upright ones;
        // it goes through DrawShape.
        if (image.Shape == SpriteShape.RoundedRectangle && image.Rotation == 0f)
        {
            // Corners stay round on long rectangles, which scaling the unit shape would squash.
            RoundedRect(new Rectangle(p.X, p.Y, size.X, size.Y), MathF.Min(size.X, size.Y) * 0.18f, ToRl(image.Color, alpha));
            return;
        }

        // DrawShape places by the centre, while p is the top left corner.
        DrawShape(image.Shape, p + size * 0.5f, size, image.Rotation, image.Color, alpha);
    }

    /// <summary>Draws a shape centred on a point, filling a size, turned clockwise by degrees.</summary>
    public void DrawShape(SpriteShape shape, Vector2 center, Vector2 size, float degrees, Color tint, float alpha)
    {
        ReadOnlySpan<ShapeVertex> tris = ShapeGeometry.Triangles(shape);
        Color c = ShapeGeometry.BaseColor(shape, tint);
        float a = c.A * alpha;
        if (a <= 0.002f)
        {
            return;
        }

        float rad = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);
        // Allocated only while a frame is dumped: one packed colour and two coordinates per
        // vertex.
        int[]? colors = Capture != null ? new int[tris.Length] : null;
        float[]? points = Capture != null ? new float[tris.Length * 2] : null;
        // Asked before Begin so that the batch is flushed now if it lacks room, not in the middle
        // of the shape.
        Rlgl.CheckRenderBatchLimit(tris.Length);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < tris.Length; i++)
        {
            ShapeVertex v = tris[i];
            // Scaling comes before turning, so an uneven size stretches the shape along its own
            // axes and doesn't skew it.
            float x = v.Position.X * size.X;
            float y = v.Position.Y * size.Y;
            // Tone shades the colour channels alone; the vertex's own alpha scales the opacity.
            byte r = GpuMesh.ToByte(c.R * v.Tone);
            byte g = GpuMesh.ToByte(c.G * v.Tone);
            byte b = GpuMesh.ToByte(c.B * v.Tone);
            byte va = GpuMesh.ToByte(a * v.Alpha);
            // With y pointing down, a positive angle turns clockwise: at 90 degrees the offset (1,
            // 0) becomes (0, 1), below the centre.
            float px = center.X + x * cos - y * sin;
            float py = center.Y + x * sin + y * cos;
            Rlgl.Color4ub(r, g, b, va);
            Rlgl.Vertex2f(px, py);
            if (colors != null)
            {
                colors[i] = FrameDump.Pack(r, g, b, va);
                points![i * 2] = px;
                points[i * 2 + 1] = py;
            }
        }

        Rlgl.End();
        if (colors != null)
        {
            Capture!.Add(FrameOp.Triangles, colors, points);
        }
    }

    private void RoundedRect(Rectangle r, float radius, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // A radius of half a pixel or less is drawn, and recorded, as a plain rectangle.
        if (radius <= 0.5f)
        {
            Raylib_cs.Raylib.DrawRectangleRec(r, color);
            Capture?.Add(FrameOp.Rectangle, [Pack(color)], [r.X, r.Y, r.Width, r.Height]);
            return;
        }

        Raylib_cs.Raylib.DrawRectangleRounded(r, Roundness(radius, r), Segments(radius), color);
        Capture?.Add(FrameOp.RoundedRectangle, [Pack(color), Segments(radius)], [r.X, r.Y, r.Width, r.Height, Roundness(radius, r)]);
    }

    private void Circle(Vector2 centre, float radius, RlColor color)
    {
        Raylib_cs.Raylib.DrawCircleV(centre, radius, color);
        Capture?.Add(FrameOp.Circle, [Pack(color)], [centre.X, centre.Y, radius]);
    }

    public static int Pack(RlColor c) => FrameDump.Pack(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Converts a radius in pixels to raylib's ratio, where 1 rounds the shorter side fully: radius
    /// 20 on 200 by 80 gives 40 / 80 = 0.5. The lower bound of 1 avoids dividing by zero, and a
    /// radius over half the shorter side clamps to 1.
    /// </summary>
    private static float Roundness(float radius, Rectangle r) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Larger corners get more segments: 4 below radius 25, 8 at 40, and 16 from 80 up.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 5f), 4, 16);

    /// <summary>
    /// Only the opacity takes the inherited alpha; the colour channels are not premultiplied.
    /// </summary>
    public static RlColor ToRl(Color c, float alpha) =>
        new(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), GpuMesh.ToByte(c.A * alpha));
}
