using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.run;

namespace Velmora.scenes;

/// <summary>The no-internet notice: a banner on its own canvas above every screen of the game scene.</summary>
public static class NoInternetLayout
{
    public static void Build(Scene scene, RunnerGameManager rgm)
    {
        SceneObject root = UiKit.CanvasRoot(scene, "internet_canvas", 100);
        var size = new Vector2(860f, 120f);
        Panel banner = UiKit.Panel(root, "NoInternetBanner", new Vector2((Canvas.Width - size.X) * 0.5f, 560f), size, Palette.Warning, 60f);
        UiKit.Label(banner.Owner, "NoInternetText", "NO INTERNET CONNECTION", new Vector2(0f, 0f), size, 52f, Color.White);
        root.Active = false;
        rgm.internet_canvas = root;
    }
}
