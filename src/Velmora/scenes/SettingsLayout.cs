using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.run;

namespace Velmora.scenes;

/// <summary>The settings panel opened by the gear button; its sliders come with the audio work.</summary>
public static class SettingsLayout
{
    public static void Build(SceneObject canvas, RunnerGameManager rgm)
    {
        var size = new Vector2(800f, 700f);
        Panel card = UiKit.OverlayCard(canvas, "SettingsPanel", "SettingsCard", 560f, size, out SceneObject panel);
        UiKit.WideLabel(card, "SettingsTitle", "SETTINGS", 50f, 120f, 96f, Palette.Ink);
        SceneObject content = UiKit.Group(card.Owner, "SettingsContent");
        UiKit.Label(content, "SettingsSoon", "MUSIC AND SOUND", new Vector2(0f, 240f), new Vector2(size.X, 70f), 48f, Palette.InkSoft);
        // A plain close until the settings work brings its own handler.
        UiKit.Button(card.Owner, "CloseSettingsButton", "CLOSE", new Vector2((size.X - 440f) * 0.5f, 480f), new Vector2(440f, 140f), Palette.Blue, () => panel.Active = false, fontSize: 64f);
        panel.Active = false;
        rgm.SettingsPanel = panel;
    }
}
