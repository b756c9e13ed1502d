/*
 * Builds the settings overlay and wires it to a SliderManager that lives on the panel itself.
 * Build creates the card, lets VolumeRow make a caption, a percentage and a pair of sliders for
 * music and for sound, and stores the four sliders in the manager. The two buttons call the
 * SliderManager, not the RunnerGameManager, which only receives the finished, hidden panel.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.FrontEnd;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The settings panel opened by the gear button: music and sound sliders with their shadows, more games and back.</summary>
public static class SettingsLayout
{
    /// <summary>
    /// Left edge shared by captions, sliders and buttons; with SliderWidth it gives 80 + 640 = 720,
    /// which leaves an equal margin of 80 on the 800-wide card. Change the two together with the
    /// card's width.
    /// </summary>
    private const float SliderLeft = 80f;
    private const float SliderWidth = 640f;

    public static void Build(SceneObject canvas, RunnerGameManager rgm, Template buttonClick)
    {
        var size = new Vector2(800f, 1010f);
        Panel card = UiKit.OverlayCard(canvas, "SettingsPanel", "SettingsCard", 420f, size, out SceneObject panel);
        UiKit.WideLabel(card, "SettingsTitle", "SETTINGS", 50f, 120f, 96f, Palette.Ink);
        SceneObject content = UiKit.Group(card.Owner, "SettingsContent");
        // Created before the rows and buttons because the rows fill its slider fields and the
        // buttons bind to its methods.
        var sliders = panel.Add(new SliderManager { ButtonClick = buttonClick, SettingsPanel = panel });
        (sliders.MusicSlider, sliders.MusicSliderShadow) = VolumeRow(content, "Music", "MUSIC", 210f, Palette.Purple);
        (sliders.SoundSlider, sliders.SoundSliderShadow) = VolumeRow(content, "Sound", "SOUND", 450f, Palette.Orange);

        var button = new Vector2(SliderWidth, 140f);
        UiKit.Button(card.Owner, "MoreGamesButton", "MORE GAMES", new Vector2(SliderLeft, 660f), button, Palette.Green, sliders.MoreGames, SpriteShape.Play, 60f);
        UiKit.Button(card.Owner, "SettingsBackButton", "BACK", new Vector2(SliderLeft, 830f), button, Palette.Blue, sliders.SettingsBack, SpriteShape.ArrowLeft, 60f)
            .Shortcut = ButtonShortcut.Back;
        // Hidden only after everything is attached; the manager gets the panel object so that it
        // can be shown later.
        panel.Active = false;
        rgm.SettingsPanel = panel;
    }

    /// <summary>A caption, the value in percent, the slider and, under it, its shadow slider; returns both sliders.</summary>
    private static (Slider Slider, Slider Shadow) VolumeRow(SceneObject parent, string name, string caption, float top, Color fill)
    {
        UiKit.Label(parent, name + "Caption", caption, new Vector2(SliderLeft, top), new Vector2(360f, 80f), 56f, Palette.InkSoft, TextAlign.Left);
        // The box starts at 80 + 640 - 240 = 480 and ends at 720, so the right-aligned number
        // lines up with the slider's right end. The "50%" matches the 0.5 that AddSlider starts
        // with.
        Label value = UiKit.Label(parent, name + "Value", "50%", new Vector2(SliderLeft + SliderWidth - 240f, top), new Vector2(240f, 80f), 56f, Palette.Ink, TextAlign.Right);
        var place = new Vector2(SliderLeft, top + 100f);
        var sliderSize = new Vector2(SliderWidth, 84f);
        // Added before the real slider and shifted by 5 and 9, with the same size, so it shows as
        // a drop shadow at the lower right.
        Slider shadow = AddSlider(parent, name + "SliderShadow", place + new Vector2(5f, 9f), sliderSize, Palette.TextShadow.WithAlpha(0.18f), Palette.TextShadow.WithAlpha(0.3f), Palette.TextShadow.WithAlpha(0.35f));
        // The shadow overlaps the real slider almost entirely, so it must not take input itself.
        shadow.Interactable = false;
        Slider slider = AddSlider(parent, name + "Slider", place, sliderSize, Palette.CardTint.Shade(0.92f), fill, Color.White);
        // Ties the percentage to the real slider, not to its shadow.
        slider.Owner.Add(new SliderValueLabel { Slider = slider, Label = value });
        return (slider, shadow);
    }

    private static Slider AddSlider(SceneObject parent, string name, Vector2 position, Vector2 size, Color track, Color fill, Color knob)
    {
        SceneObject o = parent.AddChild(name);
        // 0.5 in the scene: any other starting value would count as a move on the first frame.
        return o.Add(new Slider { Position = position, Size = size, Value = 0.5f, TrackColor = track, FillColor = fill, KnobColor = knob });
    }
}
