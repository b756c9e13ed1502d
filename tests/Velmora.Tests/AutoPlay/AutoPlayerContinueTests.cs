/*
 * Drives the bot into walls of hazards under each simulated ads mode and checks how many times it
 * plays on after game over. The loop steps the game frame by frame until the bot counts its first
 * run as over, laying a new wall whenever none is ahead. Each return from the game-over panel to
 * play within the same scene adds one to a count, which must match the mode's expected number and
 * the number in the bot's log line.
 */
using System.Text.RegularExpressions;
using Velmora.AutoPlay;
using Velmora.Engine.Scenes;
using Velmora.Platform.Ads;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.AutoPlay;

/// <summary>The bot at the game-over panel with the simulated ad networks: CONTINUE opens a rewarded ad, watched to its end.</summary>
[Collection(GamePlayCollection.Name)]
public sealed partial class AutoPlayerContinueTests
{
    [Theory]
    [InlineData(AdsMode.Fill, AutoPlayer.MaxContinues)]
    [InlineData(AdsMode.FirstOnly, AutoPlayer.MaxContinues)]
    [InlineData(AdsMode.SecondOnly, AutoPlayer.MaxContinues)]
    [InlineData(AdsMode.None, 0)]
    public void ARunThatEndsAgainAndAgain_LogsTheContinuesItMade_AndTakesEachOneOffered(AdsMode ads, int expected)
    {
        using var f = new GamePlayFixture(fps: 30f, simulatedAds: ads);
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        f.RunSeconds(1f);
        Assert.True(f.RGM.GamePlay);
        Scene scene = f.Scene;
        int continued = 0;
        bool over = false;
        SceneObject? wall = null;
        double end = f.Game.Clock.UnscaledTime + 300;
        while (bot.Runs == 0)
        {
            Assert.True(f.Game.Clock.UnscaledTime < end, "the run never ended");
            // One wall at a time: the next is laid only when the last was removed or lies behind
            // the ball.
            if (f.RGM.GamePlay && f.BallBox.Enabled && (wall == null || wall.Removed || wall.Position.Z < f.Ball.Position.Z))
            {
                wall = Wall(f, 15f);
            }

            f.Step();
            Assert.Same(scene, f.Scene);
            if (f.Shown("GameOverPanel"))
            {
                over = true;
            }
            else if (over && f.RGM.GamePlay)
            {
                // Play is back after the panel was seen and the scene is the same, so this was a
                // continue.
                over = false;
                continued++;
            }
        }

        Match line = RunLine().Match(Assert.Single(f.LogLines, static l => l.StartsWith("autoplay run 1: ", StringComparison.Ordinal)));
        Assert.True(line.Success);
        Assert.Equal(expected, continued);
        Assert.Equal(continued, int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Without ads the button is still pressed once, but nothing comes of it: one press, zero
        // continues.
        Assert.Equal(f.LogCount("Press Countinue Btn -pRess"), ads == AdsMode.None ? 1 : continued);
    }

    /// <summary>Hazards side by side across the whole track: no line gets round them.</summary>
    private static SceneObject Wall(GamePlayFixture f, float ahead)
    {
        SceneObject first = f.Enemy(ahead, -3.75f);
        // Gives x −2.25, −0.75, 0.75, 2.25 and 3.75; with the first at −3.75 that makes six
        // hazards 1.5 apart.
        for (float x = -2.25f; x < 4f; x += 1.5f)
        {
            f.Enemy(ahead, x);
        }

        return first;
    }

    [GeneratedRegex(@"^autoplay run 1: game over, .*, continues (\d+), \d+ s$")]
    private static partial Regex RunLine();
}
