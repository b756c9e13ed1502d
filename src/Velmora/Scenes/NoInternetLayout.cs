using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The no-internet notice: a slim bar along the top edge, on its own canvas above every screen of the game scene.</summary>
/// <remarks>It stays above the buttons and counters at the top, clear of the track ahead, where the hazards come from.</remarks>
public static class NoInternetLayout
{
    /// <summary>Height of the bar in canvas pixels; the top buttons and counters begin just below it.</summary>
    public const float BarHeight = 44f;

    public static void Build(Scene scene, RunnerGameManager rgm)
    {
        SceneObject root = UiKit.CanvasRoot(scene, "internet_canvas", 100);
        var size = new Vector2(Canvas.Width, BarHeight);
        Panel banner = UiKit.Panel(root, "NoInternetBanner", Vector2.Zero, size, Palette.Warning, 0f, blocksTouches: false);
        UiKit.Label(banner.Owner, "NoInternetText", "NO INTERNET CONNECTION", Vector2.Zero, size, 30f, Color.White);
        root.Active = false;
        rgm.internet_canvas = root;
    }
}
