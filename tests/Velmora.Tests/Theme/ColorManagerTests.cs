/*
 * Checks that ColorManager draws two colours as its scene starts, shares each between two
 * materials, and draws a new pair after every sixty seconds of game time. Build puts the component
 * into a TrackScene with a known seed. The tests then repeat the draws on a GameRandom of their
 * own with the same seed, so they must take them in the same order and number as the component
 * does.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Tests.Track;
using Velmora.Theme;

namespace Velmora.Tests.Theme;

public sealed class ColorManagerTests
{
    private const ulong Seed = 11;

    // 64 frames a second keep frame times exact, so the 60-second waits end on a frame.
    private static (TrackScene Track, ColorManager Colors) Build()
    {
        ColorManager? colors = null;
        var track = new TrackScene((_, scene) =>
        {
            colors = scene.Create("Colors").Add(new ColorManager
            {
                wall_0 = new Material("wall_0", Color.White),
                wall_1 = new Material("wall_1", Color.White),
                huddle = new Material("huddle", Color.White),
                huddle_10 = new Material("huddle_10", Color.White),
            });
        }, Seed, 64f);
        // The scene callback has to run inside the TrackScene constructor, since colors is read
        // here before any frame is stepped.
        return (track, colors!);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so three draws go to red, green and blue in turn.
    /// Alpha is fixed and uses up no draw, which keeps the replay in step.
    /// </summary>
    private static Color Draw(GameRandom r) => new(r.Range(0f, 1f), r.Range(0f, 1f), r.Range(0f, 1f), 1f);

    private static void AssertPairs(ColorManager c, Color first, Color second)
    {
        Assert.Equal(first, c.color_0);
        Assert.Equal(second, c.color_1);
        Assert.Equal(first, c.wall_0!.Color);
        Assert.Equal(first, c.huddle_10!.Color);
        Assert.Equal(second, c.wall_1!.Color);
        Assert.Equal(second, c.huddle!.Color);
    }

    [Fact]
    public void Entry_DrawsTwoColours_RedGreenBlue_AndPairsWall0WithHuddle10_Wall1WithHuddle()
    {
        (TrackScene t, ColorManager c) = Build();
        using (t)
        {
            t.Step();
            var replay = new GameRandom(Seed);
            AssertPairs(c, Draw(replay), Draw(replay));
            Assert.Equal(1f, c.color_0.A);
        }
    }

    [Fact]
    public void Colours_AreRenewedEverySixtySecondsOfGameTime_WithoutEnd()
    {
        (TrackScene t, ColorManager c) = Build();
        using (t)
        {
            var replay = new GameRandom(Seed);
            t.Step();
            for (int cycle = 0; cycle < 5; cycle++)
            {
                Color a = Draw(replay);
                Color b = Draw(replay);
                t.RunUntil((cycle * 60.0) + 59.9);
                AssertPairs(c, a, b);
                // The margin is 0.1 s on both sides of the change; in the first cycle the colours
                // hold at 59.9 and differ at 60.1.
                t.RunUntil((cycle * 60.0) + 60.1);
                Assert.NotEqual(a, c.color_0);
            }
        }
    }

    [Fact]
    public void APause_DelaysTheNextChangeByItsLength()
    {
        (TrackScene t, ColorManager c) = Build();
        using (t)
        {
            t.RunUntil(30.0);
            Color before = c.color_0;
            t.Host.Game.Clock.TimeScale = 0f;
            t.Step(64 * 20);
            t.Host.Game.Clock.TimeScale = 1f;
            // 30 s have run before the pause, and these 1888 frames add 29.5 s, giving 59.5 s of
            // game time. The 64 frames after that pass the 60 s mark.
            t.Step(64 * 30 - 32);
            Assert.Equal(before, c.color_0);
            t.Step(64);
            Assert.NotEqual(before, c.color_0);
        }
    }
}
