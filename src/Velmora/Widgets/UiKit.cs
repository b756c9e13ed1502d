using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Widgets;

/// <summary>Helpers for the game's interface: one object per widget, rounded panels, big clear labels, icon buttons.</summary>
public static class UiKit
{
    public static Vector2 Full => new(Engine.Ui.Canvas.Width, Engine.Ui.Canvas.Height);

    /// <summary>A root object carrying a canvas.</summary>
    public static SceneObject CanvasRoot(Scene scene, string name, int sortOrder)
    {
        SceneObject o = scene.Create(name);
        o.Add(new Engine.Ui.Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An object that only groups widgets: they keep their places relative to the widget above it.</summary>
    public static SceneObject Group(SceneObject parent, string name) => parent.AddChild(name);

    public static Panel Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float corner = 40f, bool blocksTouches = true, Color? border = null)
    {
        SceneObject o = parent.AddChild(name);
        return o.Add(new Panel { Position = position, Size = size, Color = color, CornerRadius = corner, BlocksTouches = blocksTouches, Border = border });
    }

    /// <summary>A full-screen root for a screen's widgets that lets touches through.</summary>
    public static Panel Screen(SceneObject parent, string name) =>
        Panel(parent, name, Vector2.Zero, Full, Color.Clear, 0f, blocksTouches: false);

    /// <summary>A full-screen dimming layer that takes every touch beneath it.</summary>
    public static Panel Overlay(SceneObject parent, string name) =>
        Panel(parent, name, Vector2.Zero, Full, Palette.Overlay, 0f, blocksTouches: true);

    /// <summary>A white rounded card with a soft edge.</summary>
    public static Panel Card(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Panel(parent, name, position, size, Palette.Card, 56f, blocksTouches: true, border: Palette.CardTint);

    /// <summary>A dimming overlay holding a card centred across the canvas, for a panel shown over a screen; returns the card.</summary>
    public static Panel OverlayCard(SceneObject canvas, string overlayName, string cardName, float top, Vector2 size, out SceneObject overlay)
    {
        overlay = Overlay(canvas, overlayName).Owner;
        return Card(overlay, cardName, new Vector2((Engine.Ui.Canvas.Width - size.X) * 0.5f, top), size);
    }

    /// <summary>A centred line of text across a card's whole width.</summary>
    public static Label WideLabel(Panel card, string name, string text, float top, float height, float fontSize, Color color) =>
        Label(card.Owner, name, text, new Vector2(0f, top), new Vector2(card.Size.X, height), fontSize, color);

    public static Label Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, Color? shadow = null)
    {
        SceneObject o = parent.AddChild(name);
        return o.Add(new Label { Text = text, Position = position, Size = size, FontSize = fontSize, Color = color, Align = align, Shadow = shadow });
    }

    /// <summary>A rounded button with text and an optional icon, bound to a handler.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Color color, Action onClick, SpriteShape? icon = null, float fontSize = 64f)
    {
        SceneObject o = parent.AddChild(name);
        return o.Add(new Button
        {
            Text = text,
            Position = position,
            Size = size,
            Color = color,
            OnClick = onClick,
            Icon = icon,
            FontSize = fontSize,
            CornerRadius = MathF.Min(size.Y * 0.5f, 48f),
        });
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, SpriteShape icon, Vector2 position, float size, Color color, Action? onClick)
    {
        SceneObject o = parent.AddChild(name);
        return o.Add(new Button
        {
            Position = position,
            Size = new Vector2(size, size),
            Color = color,
            OnClick = onClick,
            Icon = icon,
            CornerRadius = size * 0.5f,
        });
    }

    /// <summary>An icon over its own soft shadow, readable on light and dark backgrounds; returns the shadow, which carries the icon.</summary>
    public static Image ShadowedIcon(SceneObject parent, string name, SpriteShape shape, Vector2 position, Vector2 size, Color color)
    {
        Image shadow = Icon(parent, name, shape, position + new Vector2(6f, 8f), size, Palette.TextShadow);
        Icon(shadow.Owner, name + "Fill", shape, new Vector2(-6f, -8f), size, color);
        return shadow;
    }

    public static Image Icon(SceneObject parent, string name, SpriteShape shape, Vector2 position, Vector2 size, Color color)
    {
        SceneObject o = parent.AddChild(name);
        return o.Add(new Image { Shape = shape, Position = position, Size = size, Color = color });
    }

    /// <summary>A pill with an icon and a count label ("x1"); returns the label.</summary>
    public static Label Counter(SceneObject parent, string name, SpriteShape shape, Color iconColor, Vector2 position)
    {
        Panel pill = Panel(parent, name, position, new Vector2(240f, 92f), Palette.Pill, 46f, blocksTouches: false, border: Palette.PillEdge);
        Icon(pill.Owner, name + "Icon", shape, new Vector2(16f, 12f), new Vector2(68f, 68f), iconColor);
        Label count = Label(pill.Owner, name + "Text", "x0", new Vector2(96f, 0f), new Vector2(134f, 92f), 58f, Palette.Ink, TextAlign.Left);
        // A run's hundredth coin would run past the pill.
        count.ShrinkToFit = true;
        return count;
    }

    /// <summary>A row of an icon, a caption and a value label (named <paramref name="valueName"/>) inside a card; returns the value label.</summary>
    public static Label StatRow(SceneObject parent, string name, string valueName, SpriteShape shape, Color iconColor, string caption, Vector2 position, float width)
    {
        Panel row = Panel(parent, name, position, new Vector2(width, 100f), Palette.CardTint, 50f, blocksTouches: false);
        Icon(row.Owner, name + "Icon", shape, new Vector2(24f, 16f), new Vector2(68f, 68f), iconColor);
        Label(row.Owner, name + "Caption", caption, new Vector2(110f, 0f), new Vector2(width * 0.55f, 100f), 46f, Palette.InkSoft, TextAlign.Left);
        Label value = Label(row.Owner, valueName, "0", new Vector2(width * 0.5f, 0f), new Vector2(width * 0.5f - 36f, 100f), 60f, Palette.Ink, TextAlign.Right);
        value.ShrinkToFit = true;
        return value;
    }
}
