/*
 * Checks how the stored "Theme" text decides the day or night look, and how the four button
 * handlers change both. Build makes a scene whose colours belong to neither look, optionally
 * stores a text, and steps one frame. The tests then call RunnerGameManager directly and read the
 * result through Look. The hole sprite is checked apart from the rest, because ApplyStoredLook
 * recolours it and the handlers do not.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Tests.Track;

namespace Velmora.Tests.Theme;

public sealed class ThemeTests
{
    /// <summary>
    /// Each property looks its object up again when read, so an assertion sees the state at that
    /// moment and not a copy from Build.
    /// </summary>
    private sealed class Look
    {
        public required TrackScene Track { get; init; }

        public RunnerGameManager Run => Track.Run;

        public Material[] Surfaces => new[] { Run.Surface_1!, Run.Surface_2!, Run.Surface_3! };

        public Camera Camera => Run.CameraBG!.Get<Camera>()!;

        public Sprite Hole => Run.RunnerHole!.Get<Sprite>()!;

        public Fog Fog => Track.Scene.Fog;

        /// <summary>
        /// Covers the surfaces, the camera background and the fog, which take one common colour.
        /// The hole sprite is left out because it has the opposite colour after ApplyStoredLook and
        /// keeps its old one after a handler.
        /// </summary>
        public void AssertLook(Color c)
        {
            Assert.All(Surfaces, m => Assert.Equal(c, m.Color));
            Assert.Equal(c, Camera.Background);
            Assert.Equal(c, Fog.Color);
            Assert.True(Fog.Enabled);
        }

        /// <summary>Shown buttons, in the order SunButton, StarMoonButton, GO_SunButton, GO_StarMoonButton.</summary>
        public bool[] Buttons => new[] { Run.SunButton!.Active, Run.StarMoonButton!.Active, Run.GO_SunButton!.Active, Run.GO_StarMoonButton!.Active };
    }

    private static Look Build(string? stored)
    {
        var track = new TrackScene((t, scene) =>
        {
            RunnerGameManager r = t.Run;
            // Grey surfaces, an odd background, a green hole and disabled fog match neither look,
            // so an assertion can only pass once the look has really been applied.
            r.Surface_1 = new Material("Surface_1", new Color(0.5f, 0.5f, 0.5f));
            r.Surface_2 = new Material("Surface_2", new Color(0.5f, 0.5f, 0.5f));
            r.Surface_3 = new Material("Surface_3", new Color(0.5f, 0.5f, 0.5f));
            r.CameraBG = scene.Create("Camera");
            r.CameraBG.Add(new Camera { Background = new Color(0.2f, 0.3f, 0.4f) });
            r.RunnerHole = scene.Create("RunnerHole");
            r.RunnerHole.Add(new Sprite { Color = new Color(0.1f, 0.9f, 0.1f) });
            r.SunButton = scene.Create("SunButton");
            r.StarMoonButton = scene.Create("StarMoonButton");
            r.GO_SunButton = scene.Create("GO_SunButton");
            r.GO_StarMoonButton = scene.Create("GO_StarMoonButton");
            r.ButtonClick = new Template("ButtonClick", static () => new SceneObject("ButtonClick"));
            scene.Fog.Enabled = false;
        });
        // Null leaves the setting unwritten, which is a different case from storing an empty text.
        // The text is stored before the first frame, so the scene already has it when it starts.
        if (stored != null)
        {
            track.Settings.SetText("Theme", stored);
        }

        track.Step();
        return new Look { Track = track };
    }

    /// <summary>
    /// Lower-case "night" gives the day look, so the comparison is case-sensitive. An unknown word
    /// such as "Dusk" falls back to day as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Day")]
    [InlineData("night")]
    [InlineData("Dusk")]
    public void AnythingButNight_GivesTheDayLook_WithTheStarMoonButtonsShown(string? stored)
    {
        Look l = Build(stored);
        using (l.Track)
        {
            l.Run.ApplyStoredLook();
            l.AssertLook(Color.White);
            Assert.Equal(Color.Black, l.Hole.Color);
            l.Run.ShowStoredThemeButtons();
            Assert.Equal(new[] { false, true, false, true }, l.Buttons);
        }
    }

    [Fact]
    public void Night_GivesTheNightLook_WithTheSunButtonsShown()
    {
        Look l = Build("Night");
        using (l.Track)
        {
            l.Run.ApplyStoredLook();
            l.AssertLook(Color.Black);
            Assert.Equal(Color.White, l.Hole.Color);
            l.Run.ShowStoredThemeButtons();
            Assert.Equal(new[] { true, false, true, false }, l.Buttons);
        }
    }

    /// <summary>
    /// Each row expects exactly one hidden button, the one that was pressed. SUN, for example,
    /// turns four shown buttons into false, true, true, true.
    /// </summary>
    public static TheoryData<string, bool, bool[], string> Handlers => new()
    {
        // Handler, night look applied, buttons right after it (other pair untouched), stored value.
        { "SUN", false, new[] { false, true, true, true }, "Day" },
        { "STAR_MOON", true, new[] { true, false, true, true }, "Night" },
        { "GO_SUN", false, new[] { true, true, false, true }, "Day" },
        { "GO_STAR_MOON", true, new[] { true, true, true, false }, "Night" },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Handler_GivesClickFeedback_AppliesTheLook_SwapsItsOwnPair_AndStoresIt(string handler, bool night, bool[] buttons, string stored)
    {
        // The opposite theme is stored first, so the stored value checked below can only come from
        // the handler.
        Look l = Build(night ? "Day" : "Night");
        using (l.Track)
        {
            SceneObject[] all = { l.Run.SunButton!, l.Run.StarMoonButton!, l.Run.GO_SunButton!, l.Run.GO_StarMoonButton! };
            // With all four shown, a handler that also touched the other pair would reveal itself
            // by hiding a button there.
            foreach (SceneObject b in all)
            {
                b.Active = true;
            }

            Color holeBefore = l.Hole.Color;
            Action press = handler switch
            {
                "SUN" => l.Run.SUN,
                "STAR_MOON" => l.Run.STAR_MOON,
                "GO_SUN" => l.Run.GO_SUN,
                _ => l.Run.GO_STAR_MOON,
            };
            press();
            l.AssertLook(night ? Color.Black : Color.White);
            Assert.Equal(buttons, l.Buttons);
            Assert.Equal(stored, l.Track.Settings.GetText("Theme"));
            Assert.Equal(holeBefore, l.Hole.Color);
            // Exactly one click object may exist after one press; it is kept here so that its
            // removal can be followed.
            SceneObject click = Assert.Single(l.Track.Named("ButtonClick"));
            l.Track.RunUntil(l.Track.Time + 0.45);
            Assert.False(click.Removed);
            // The second wait counts from the time reached by the first, so the click object is
            // still there 0.45 s after the press and gone by about 0.55 s.
            l.Track.RunUntil(l.Track.Time + 0.1);
            Assert.True(click.Removed);

            // The other pair follows from the stored value on the next display.
            l.Run.ShowStoredThemeButtons();
            Assert.Equal(night ? new[] { true, false, true, false } : new[] { false, true, false, true }, l.Buttons);
        }
    }

    [Fact]
    public void SunInTheDayLook_AppliesDayAgain_AndStoresDayAgain()
    {
        Look l = Build("Day");
        using (l.Track)
        {
            l.Run.SUN();
            // Calling the handler directly works although the first press has hidden its button.
            // The repeat must set day again and not toggle to night.
            l.Run.SUN();
            l.AssertLook(Color.White);
            Assert.Equal("Day", l.Track.Settings.GetText("Theme"));
        }
    }

    [Fact]
    public void SwitchingToNightOnTheStartPanel_LeavesTheHoleSpriteBlackUntilTheSceneIsEnteredAgain()
    {
        Look l = Build(null);
        using (l.Track)
        {
            l.Run.ApplyStoredLook();
            l.Run.STAR_MOON();
            Assert.Equal(Color.Black, l.Hole.Color);
            // STAR_MOON has stored "Night", so applying the stored look now turns the hole white,
            // the step the handler itself leaves out.
            l.Run.ApplyStoredLook();
            Assert.Equal(Color.White, l.Hole.Color);
        }
    }
}
