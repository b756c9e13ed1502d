using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Widgets;

namespace Velmora.Platform.Ads;

/// <summary>The house banner: a white strip across the screen's bottom (or top) edge with an "AD" mark, a ball and a line about the game; the caller keeps it across loads.</summary>
public static class HouseBannerLayout
{
    /// <summary>Above the scene's own canvases, below the full-screen ads.</summary>
    public const int SortOrder = 9_000;

    /// <summary>Builds the strip; its PLAY button calls <paramref name="onPlay"/>.</summary>
    public static SceneObject Build(Scene scene, AdSize size, bool top, Action onPlay)
    {
        SceneObject root = scene.Create("HouseBanner");
        // A banner view is laid out on the screen itself, beside the game, not in the game's viewport.
        root.Add(new Canvas { SortOrder = SortOrder, OnScreen = true });
        float y = top ? 0f : Canvas.Height - size.Height;
        Panel strip = UiKit.Panel(root, "HouseBannerStrip", new Vector2((Canvas.Width - size.Width) * 0.5f, y), new Vector2(size.Width, size.Height), Palette.Card, 0f);
        UiKit.Panel(strip.Owner, "HouseBannerEdge", new Vector2(0f, top ? size.Height - 6f : 0f), new Vector2(size.Width, 6f), Palette.PillEdge, 0f, blocksTouches: false);
        float mid = size.Height * 0.5f;
        Panel mark = UiKit.Panel(strip.Owner, "HouseBannerAdMark", new Vector2(24f, 20f), new Vector2(76f, 48f), Palette.Gold, 12f, blocksTouches: false);
        UiKit.Label(mark.Owner, "HouseBannerAdMarkText", "AD", Vector2.Zero, mark.Size, 32f, Palette.Ink);
        UiKit.Icon(strip.Owner, "HouseBannerBall", SpriteShape.Circle, new Vector2(120f, mid - 60f), new Vector2(120f, 120f), Palette.Purple);
        UiKit.Icon(strip.Owner, "HouseBannerBallShine", SpriteShape.Circle, new Vector2(146f, mid - 38f), new Vector2(36f, 36f), new Color(1f, 1f, 1f, 0.6f));
        UiKit.Label(strip.Owner, "HouseBannerTitle", "VELMORA", new Vector2(270f, mid - 66f), new Vector2(480f, 70f), 60f, Palette.Title, TextAlign.Left);
        UiKit.Label(strip.Owner, "HouseBannerLine", "50 balls to collect", new Vector2(270f, mid + 4f), new Vector2(480f, 60f), 40f, Palette.InkSoft, TextAlign.Left);
        Button cta = UiKit.Button(strip.Owner, "HouseBannerPlay", "PLAY", new Vector2(size.Width - 24f - 250f, mid - 50f), new Vector2(250f, 100f), Palette.Green, onPlay, fontSize: 52f);
        cta.CornerRadius = 50f;
        return root;
    }
}
