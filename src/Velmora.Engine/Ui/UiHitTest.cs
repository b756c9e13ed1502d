using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Ui;

/// <summary>Finds the topmost widget under a canvas point: the last one drawn wins.</summary>
public static class UiHitTest
{
    /// <summary>The topmost shown button, slider or touch-blocking panel under the point, or null; with <paramref name="coveringOnly"/> only on canvases that cover the game.</summary>
    public static UiElement? Find(Scene scene, Vector2 canvasPoint, bool coveringOnly = false) =>
        Find(scene, default, canvasPoint, coveringOnly, screenOnly: false);

    /// <summary>
    /// The same for a screen point while the game's viewport may be inset: canvases on the screen are tried at the
    /// point itself, the game's own at the point mapped into the viewport; with <paramref name="screenOnly"/> only
    /// canvases on the screen (a touch in a banner's strip).
    /// </summary>
    public static UiElement? Find(Scene scene, GameViewport view, Vector2 screenPoint, bool coveringOnly, bool screenOnly)
    {
        Vector2 canvasPoint = view.ScreenToCanvas(screenPoint);
        for (int i = scene.Canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = scene.Canvases[i];
            if (!c.Owner.ActiveInHierarchy || (coveringOnly && !c.CoversGame) || (screenOnly && !c.OnScreen))
            {
                continue;
            }

            UiElement? hit = FindIn(c.Owner, c.OnScreen ? screenPoint : canvasPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static UiElement? FindIn(SceneObject obj, Vector2 p)
    {
        if (!obj.Active)
        {
            return null;
        }

        // Children draw after their parent, so they are above it.
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            UiElement? hit = FindIn(children[i], p);
            if (hit != null)
            {
                return hit;
            }
        }

        UiElement? e = obj.Get<UiElement>();
        if (e == null || !e.Contains(p))
        {
            return null;
        }

        return e switch
        {
            // A button that cannot be pressed still takes the touch, so it does not fall through to the 3D scene.
            Button b => b,
            Slider s when s.Interactable => s,
            Panel panel when panel.BlocksTouches => panel,
            _ => null,
        };
    }
}
