/*
 * Builds the pause overlay once, hides it and hands it to the RunnerGameManager, whose own methods
 * serve as the three click handlers. The card is also passed to the DeviceHints component on the
 * manager's object, which StartLayout.Build adds, so that build has to run first.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The pause panel: resume (through PLAY), retry and back to the start panel.</summary>
public static class PauseLayout
{
    public static void Build(SceneObject canvas, RunnerGameManager rgm)
    {
        var size = new Vector2(760f, 860f);
        Panel card = UiKit.OverlayCard(canvas, "PauseSubPanel", "PauseCard", 520f, size, out SceneObject panel);
        UiKit.WideLabel(card, "PauseTitle", "PAUSED", 50f, 130f, 110f, Palette.Ink);
        var button = new Vector2(600f, 150f);
        // Centres the buttons on the card: (760 - 600) / 2 leaves 80 on either side.
        float x = (size.X - button.X) * 0.5f;
        UiKit.Button(card.Owner, "ResumeButton", "RESUME", new Vector2(x, 260f), button, Palette.Green, rgm.PLAY, SpriteShape.Play, 72f)
            .Shortcut = ButtonShortcut.Back | ButtonShortcut.Pause;
        UiKit.Button(card.Owner, "PauseRetryButton", "RETRY", new Vector2(x, 450f), button, Palette.Orange, rgm.RETRY, fontSize: 68f);
        UiKit.Button(card.Owner, "PauseMenuButton", "MAIN MENU", new Vector2(x, 640f), button, Palette.Blue, rgm.MAIN_MENU, fontSize: 68f);
        panel.Active = false;
        rgm.PauseSubPanel = panel;
        // With no DeviceHints on the manager's object this step is skipped silently, and the panel
        // still works.
        if (rgm.Owner.Get<FrontEnd.DeviceHints>() is { } hints)
        {
            hints.PauseCard = card;
        }
    }
}
