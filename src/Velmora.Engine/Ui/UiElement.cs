using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Ui;

/// <summary>A widget's rectangle on the canvas, placed relative to the nearest widget above it.</summary>
public abstract class UiElement : Component
{
    internal override bool Recyclable => false;

    /// <summary>Top-left corner in canvas pixels, relative to the parent widget's top-left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Opacity multiplied into the colours of this widget.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// Where the widget sits relative to the parent widget: <see cref="Position"/> plus its object's local x and y,
    /// so an animation that moves the object moves the widget.
    /// </summary>
    public Vector2 Placement => Position + new Vector2(Owner.LocalPosition.X, Owner.LocalPosition.Y);

    /// <summary>The top-left corner on the canvas.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            Vector2 p = Placement;
            for (SceneObject? o = Owner.Parent; o != null; o = o.Parent)
            {
                UiElement? e = o.Get<UiElement>();
                if (e != null)
                {
                    return p + e.CanvasPosition;
                }
            }

            return p;
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        Vector2 p = CanvasPosition;
        return canvasPoint.X >= p.X && canvasPoint.Y >= p.Y && canvasPoint.X <= p.X + Size.X && canvasPoint.Y <= p.Y + Size.Y;
    }

    /// <summary>The centre on the canvas.</summary>
    public Vector2 CanvasCenter => CanvasPosition + Size * 0.5f;

    /// <summary>Whether the widget's canvas is laid out on the whole screen (<see cref="Canvas.OnScreen"/>), not in the game's viewport.</summary>
    public bool OnScreen
    {
        get
        {
            for (SceneObject? o = Owner; o != null; o = o.Parent)
            {
                if (o.Get<Canvas>() is { } c)
                {
                    return c.OnScreen;
                }
            }

            return false;
        }
    }

    /// <summary>A screen point in this widget's own pixels: as it is on a screen canvas, through the viewport on the game's.</summary>
    public Vector2 FromScreen(Vector2 screen, GameViewport view) => OnScreen ? screen : view.ScreenToCanvas(screen);

    /// <summary>Where the widget's centre is on the screen.</summary>
    public Vector2 ScreenCenter(GameViewport view) => OnScreen ? CanvasCenter : view.CanvasToScreen(CanvasCenter);
}
