using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Platform;
using Velmora.Run;

namespace Velmora.FrontEnd;

/// <summary>
/// The settings panel: the music and sound sliders write "GameMusic" and "GameSound" every frame, their shadows
/// copy them, and a volume stays at 0.5 until its slider has first been seen elsewhere ("MusicTest", "SoundTest").
/// </summary>
public sealed class SliderManager : Behaviour
{
    private const float Untouched = 0.5f;

    public Slider? MusicSlider;
    public Slider? SoundSlider;
    public Slider? MusicSliderShadow;
    public Slider? SoundSliderShadow;
    public Template? ButtonClick;
    public SceneObject? SettingsPanel;

    public override void OnEnter()
    {
        TestAndHold(MusicSlider, StoredKeys.MusicTest, StoredKeys.GameMusic);
        if (MusicSlider != null)
        {
            MusicSlider.Value = StoredVolumes.Of(Game).Music;
        }

        TestAndHold(SoundSlider, StoredKeys.SoundTest, StoredKeys.GameSound);
        if (SoundSlider != null)
        {
            SoundSlider.Value = StoredVolumes.Of(Game).Sound;
        }
    }

    public override void OnFrame()
    {
        if (MusicSliderShadow != null && MusicSlider != null)
        {
            MusicSliderShadow.Value = MusicSlider.Value;
        }

        if (SoundSliderShadow != null && SoundSlider != null)
        {
            SoundSliderShadow.Value = SoundSlider.Value;
        }

        if (MusicSlider != null)
        {
            Store.SetFloat(StoredKeys.GameMusic, MusicSlider.Value);
        }

        if (SoundSlider != null)
        {
            Store.SetFloat(StoredKeys.GameSound, SoundSlider.Value);
        }
    }

    public override void OnLateFrame()
    {
        TestAndHold(MusicSlider, StoredKeys.MusicTest, StoredKeys.GameMusic);
        TestAndHold(SoundSlider, StoredKeys.SoundTest, StoredKeys.GameSound);
    }

    /// <summary>The settings panel's back button.</summary>
    public void SettingsBack()
    {
        GiveClickFeedback();
        if (SettingsPanel != null)
        {
            SettingsPanel.Active = false;
        }
    }

    /// <summary>The settings panel's more-games button: the maker's page in the store.</summary>
    public void MoreGames()
    {
        GiveClickFeedback();
        Game.Services.Get<ILinkService>().Open(BuildSettings.DeveloperPageLink);
    }

    /// <summary>A slider seen away from 0.5 sets its flag for good; while the flag is 0 the volume is held at 0.5.</summary>
    private void TestAndHold(Slider? slider, string flag, string volume)
    {
        if (slider != null && slider.Value != Untouched)
        {
            Store.SetInt(flag, 1);
        }

        if (Store.GetInt(flag) == 0)
        {
            Store.SetFloat(volume, Untouched);
        }
    }

    private void GiveClickFeedback()
    {
        if (ButtonClick != null)
        {
            Remove(Copy(ButtonClick, Owner.Position, Owner.Rotation), 0.5f);
        }
    }
}
