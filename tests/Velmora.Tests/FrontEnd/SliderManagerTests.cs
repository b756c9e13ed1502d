/*
 * Drives the settings panel by touch and arrow steps and follows a volume from its slider to its
 * shadow slider, its percent label, the stored value and the sound itself. A stored volume goes
 * with a flag, MusicTest or SoundTest, which turns 1 once the slider has been moved; while it is 0
 * the volume is held at half. Tests therefore check value and flag together. The last ones cover
 * the panel's two buttons, their click sound and what they lead to.
 */
using System.Numerics;
using Velmora.Engine.Ui;
using Velmora.FrontEnd;
using Velmora.Platform;
using Velmora.Run;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;
using Velmora.Tests.Sound;

namespace Velmora.Tests.FrontEnd;

[Collection(GamePlayCollection.Name)]
public sealed class SliderManagerTests
{
    private static Slider SliderOf(GamePlayFixture f, string name) => f.Named(name).Get<Slider>()!;

    /// <summary>Drags a slider from its middle to a fraction of its width and lets go.</summary>
    private static void Drag(GamePlayFixture f, Slider s, float to)
    {
        // The canvas position is a corner, so half the size is added to reach the middle. For a
        // width of 200 and a target of 0.8 the finger goes from 100 to 160.
        Vector2 p = s.CanvasPosition;
        float y = p.Y + s.Size.Y * 0.5f;
        f.Host.Touch.Press(new Vector2(p.X + s.Size.X * 0.5f, y));
        // A step after each touch change puts press, move and release in frames of their own.
        f.Step();
        f.Host.Touch.Move(new Vector2(p.X + s.Size.X * to, y));
        f.Step();
        f.Host.Touch.Release();
        f.Step();
    }

    [Fact]
    public void FirstRun_BothSlidersAndTheirShadowsShowHalf()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");

        foreach (string name in new[] { "MusicSlider", "MusicSliderShadow", "SoundSlider", "SoundSliderShadow" })
        {
            Assert.Equal(0.5f, SliderOf(f, name).Value);
        }

        Assert.Equal("50%", f.Label("MusicValue").Text);
        // Opening the panel sets the sliders to half, and that must not count as the player moving
        // them.
        Assert.Equal(0, f.Settings.GetInt(StoredKeys.MusicTest));
        Assert.Equal(0, f.Settings.GetInt(StoredKeys.SoundTest));
    }

    [Fact]
    public void MusicSliderAtZero_SilencesTheMusicAtOnce_AndAfterARestart_WhileTheSoundVolumeStays()
    {
        // A folder of its own lets two games in turn use one settings file without meeting other
        // tests.
        string folder = Directory.CreateTempSubdirectory("velmora-volume-").FullName;
        string file = Path.Combine(folder, Engine.Settings.SettingsStore.FileName);
        try
        {
            var wav = new MemoryStream();
            // The block ends the first game before the second one opens the same file.
            using (var f = new GamePlayFixture(settingsFile: file, audioOut: wav))
            {
                f.Click("SettingsButton");
                f.RunSeconds(0.5f);
                double before = f.Game.Clock.UnscaledTime;

                Drag(f, SliderOf(f, "MusicSlider"), 0f);
                // Taken after the drag, so the frames in which the finger was still moving stay
                // out of the silent window.
                double moved = f.Game.Clock.UnscaledTime;
                f.RunSeconds(0.5f);
                f.Scene.Find<SoundManager>()!.playCoin();
                double coin = f.Game.Clock.UnscaledTime;
                f.RunSeconds(0.5f);

                var s = new WavSamples(wav);
                // The test tune peaks at 0.5, the coin at its own peak, both at half volume until the move.
                Assert.InRange(s.Peak(before - 0.4, before), 0.24f, 0.26f);
                // The silent window stops 0.02 s short of the coin and the next one starts there,
                // so no coin sample is mistaken for music.
                Assert.Equal(0f, s.Peak(moved, coin - 0.02));
                float coinPeak = f.Scene.Find<SoundManager>()!.Coin!.Samples.Max(MathF.Abs);
                // The music is silent by now, so this peak is the coin's alone, still at half.
                Assert.InRange(s.Peak(coin - 0.02, coin + 0.4), coinPeak * 0.5f - 0.01f, coinPeak * 0.5f + 0.01f);
                Assert.Equal(0f, f.Settings.GetFloat(StoredKeys.GameMusic));
                Assert.Equal(1, f.Settings.GetInt(StoredKeys.MusicTest));
                Assert.Equal(0.5f, f.Settings.GetFloat(StoredKeys.GameSound));
                Assert.Equal(0, f.Settings.GetInt(StoredKeys.SoundTest));
            }

            // A restart: a new game reading the same file.
            var wav2 = new MemoryStream();
            using var again = new GamePlayFixture(settingsFile: file, audioOut: wav2);
            again.RunSeconds(1f);
            again.Click("SettingsButton");
            again.Step();

            // Starts at the first sample: the stored zero must apply before the tune can sound at
            // the half volume of a first run.
            Assert.Equal(0f, new WavSamples(wav2).Peak(0, 1));
            Assert.Equal(0f, SliderOf(again, "MusicSlider").Value);
            Assert.Equal(0.5f, SliderOf(again, "SoundSlider").Value);
            Assert.Equal(0f, again.Settings.GetFloat(StoredKeys.GameMusic));
        }
        finally
        {
            // The second game's using ends with the try block, so both games are disposed before
            // their folder goes, also when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // A volume stored before its slider was ever moved (a hand-edited file) is held at half.
    [InlineData(0, 0.5f, "50%")]
    [InlineData(1, 0.2f, "20%")]
    [InlineData(1, 0.01f, "1%")]
    public void StoredVolumes_ShowOnTheSliders_OnlyOnceTheirSliderHasBeenMoved(int moved, float shown, string label)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            s.SetInt(StoredKeys.MusicTest, moved);
            // The unmoved case stores 0.2 but expects 0.5, so it cannot pass just by showing what
            // was stored. The other cases store the value they expect.
            s.SetFloat(StoredKeys.GameMusic, shown == 0.5f ? 0.2f : shown);
            s.SetInt(StoredKeys.SoundTest, moved);
            s.SetFloat(StoredKeys.GameSound, shown == 0.5f ? 0.2f : shown);
        });
        f.Click("SettingsButton");
        f.Step();

        foreach (string name in new[] { "MusicSlider", "MusicSliderShadow", "SoundSlider", "SoundSliderShadow" })
        {
            Assert.Equal(shown, SliderOf(f, name).Value);
        }

        // 0.01f lies slightly below one hundredth, so a label that cut the digits off instead of
        // rounding could show 0%.
        Assert.Equal(label, f.Label("MusicValue").Text);
        Assert.Equal(label, f.Label("SoundValue").Text);
        // The stored value itself is put back to half, not just the display, while the flag keeps
        // its value.
        Assert.Equal(shown, f.Settings.GetFloat(StoredKeys.GameMusic));
        Assert.Equal(shown, f.Settings.GetFloat(StoredKeys.GameSound));
        Assert.Equal(moved, f.Settings.GetInt(StoredKeys.MusicTest));
        Assert.Equal(moved, f.Settings.GetInt(StoredKeys.SoundTest));
    }

    [Fact]
    public void SliderMovedBackToExactlyHalf_KeepsHalfStored_AndItsFlagStaysSet()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");
        Slider music = SliderOf(f, "MusicSlider");

        Drag(f, music, 0.8f);
        Assert.Equal(0.8f, f.Settings.GetFloat(StoredKeys.GameMusic), 3);
        // Compared exactly, unlike the stored value above, because the shadow must carry the
        // slider's very value and not one worked out again.
        Assert.Equal(music.Value, SliderOf(f, "MusicSliderShadow").Value);
        Assert.Equal(1, f.Settings.GetInt(StoredKeys.MusicTest));

        // Press and move both land on the middle here, so the value returns to half with the
        // press.
        Drag(f, music, 0.5f);
        f.Step();
        Assert.Equal(0.5f, f.Settings.GetFloat(StoredKeys.GameMusic));
        // Half is also the untouched value. If the flag were worked out from the value, it would
        // fall back to 0 here.
        Assert.Equal(1, f.Settings.GetInt(StoredKeys.MusicTest));
        Assert.Equal(0.5f, SliderOf(f, "MusicSliderShadow").Value);
    }

    [Fact]
    public void FocusedSlider_TakesArrowSteps_AndStepsBackOntoHalf()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");
        Slider sound = SliderOf(f, "SoundSlider");
        Assert.Null(f.Game.FocusedSlider);

        // A tap on the centre gives focus and leaves the value at half, the starting point for the
        // steps below.
        f.Host.TapAt(sound.CanvasCenter);
        Assert.Same(sound, f.Game.FocusedSlider);

        // One step is 0.05, so three lead from 0.5 to 0.65.
        f.Game.FocusedSlider!.Nudge(3);
        f.Step();
        Assert.Equal(0.65f, f.Settings.GetFloat(StoredKeys.GameSound), 4);
        Assert.Equal(sound.Value, SliderOf(f, "SoundSliderShadow").Value);
        Assert.Equal("65%", f.Label("SoundValue").Text);
        Assert.Equal(1, f.Settings.GetInt(StoredKeys.SoundTest));

        f.Game.FocusedSlider!.Nudge(-3);
        f.Step();
        // Checked without tolerance: three steps up and three down must not leave a rounding
        // remainder.
        Assert.Equal(0.5f, f.Settings.GetFloat(StoredKeys.GameSound));

        f.Click("SettingsBackButton");
        // Leaving the panel gives up the focus, so arrow steps do not go to a hidden slider.
        Assert.Null(f.Game.FocusedSlider);
    }

    [Fact]
    public void ShadowSliders_TakeNoTouch()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");
        Slider shadow = SliderOf(f, "MusicSliderShadow");

        Assert.False(shadow.Interactable);
        // The point lies inside the shadow's own box, 2 units from its edge, where a hit test that
        // ignored Interactable could return it.
        Assert.NotSame(shadow, UiHitTest.Find(f.Scene, shadow.CanvasPosition + new Vector2(shadow.Size.X * 0.5f, shadow.Size.Y - 2f)));
    }

    [Fact]
    public void SettingsBack_GivesClickFeedback_ThenHidesThePanel()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");
        f.RunSeconds(1f);

        f.Click("SettingsBackButton");

        Assert.False(f.Shown("SettingsPanel"));
        // One click from opening the panel and one from the back button.
        Assert.Equal(2, f.Played("ButtonClick"));
    }

    [Fact]
    public void MoreGames_GivesClickFeedback_ThenOpensTheDeveloperPage()
    {
        using var f = new GamePlayFixture();
        var links = new ClickOrderedLinks(f);
        // Set after the scene has started and without a load, so the panel must not hold on to a
        // service fetched at scene start.
        f.Game.Services.Set<ILinkService>(links);
        f.Click("SettingsButton");
        // The gear button's own click copy has gone by then.
        f.RunSeconds(1f);

        f.Click("MoreGamesButton");

        Assert.Equal(new[] { (BuildSettings.DeveloperPageLink, 1) }, links.Opened);
        // Counts both clicks since the start, the gear's and this one.
        Assert.Equal(2, f.Played("ButtonClick"));
        Assert.True(f.Shown("SettingsPanel"));
    }
}
