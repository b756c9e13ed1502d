using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.FrontEnd;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>A pill low on the screen that shows a short notice ("Link copied") for a moment; it never takes a touch.</summary>
public static class NoticeLayout
{
    /// <summary>The game scene's pill top, low over the start panel.</summary>
    public const float GamePlayTop = 1690f;

    public static void Build(SceneObject canvas, float top = GamePlayTop)
    {
        // Wide enough for the longest notice ("No browser: link copied").
        var size = new Vector2(700f, 100f);
        Panel pill = UiKit.Panel(canvas, "NoticePill", new Vector2((Canvas.Width - size.X) * 0.5f, top), size, Palette.Ink.WithAlpha(0.88f), 50f, blocksTouches: false);
        Label text = UiKit.Label(pill.Owner, "NoticeText", "", Vector2.Zero, size, 50f, Engine.Rendering.Color.White);
        pill.Alpha = 0f;
        pill.Owner.Add(new NoticeToast { Pill = pill, Text = text });
    }
}
