using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>
/// The cannot-save notice: the no-internet bar's size and place, on a canvas above it (losing progress matters more).
/// </summary>
public static class SaveFailedLayout
{
    public static void Build(Scene scene, RunnerGameManager rgm)
    {
        SceneObject root = UiKit.CanvasRoot(scene, "save_canvas", 101);
        var size = new Vector2(Canvas.Width, NoInternetLayout.BarHeight);
        Panel banner = UiKit.Panel(root, "SaveFailedBanner", Vector2.Zero, size, Palette.Warning, 0f, blocksTouches: false);
        UiKit.Label(banner.Owner, "SaveFailedText", "PROGRESS CANNOT BE SAVED: DISK FULL?", Vector2.Zero, size, 30f, Color.White);
        root.Active = false;
        rgm.save_canvas = root;
    }
}
