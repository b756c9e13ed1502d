/*
 * Checks the text scripts that play input into a game, where a line holds a time, an action and
 * its arguments. One test gives bad lines to InputScript.Parse and reads the error; the other two
 * play a good script against a menu of buttons in a HeadlessHost at 10 fps. There script.Update
 * comes before host.Step in each round, so the input is in place for the frame that follows. The
 * outcome is read from the buttons' OnClick, the log's sink and script.Remaining.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Hosting;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("1 jump", "line 1: unknown action \"jump\"")]
    [InlineData("\n\nx press 1 2", "line 3: expected a time")]
    [InlineData("-1 release", "line 1: expected a time")]
    [InlineData("1 press 10", "line 1: press needs X and Y")]
    [InlineData("1 tap 10 NaN", "line 1: tap needs X and Y")]
    [InlineData("2 click", "line 1: click needs the name")]
    [InlineData("1 key", "line 1: key needs one of left, right")]
    [InlineData("1 key f13", "line 1: key needs one of")]
    [InlineData("1 key enter twice", "line 1: key needs one of")]
    [InlineData("1 pad z", "line 1: pad needs one of a, b, x, y, start")]
    [InlineData("1 stick 2 0", "line 1: stick needs X and Y from -1 to 1")]
    public void Parse_BadLine_NamesTheLine(string text, string message)
    {
        Assert.Null(InputScript.Parse(text, out string? error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Click_PressesAndReleasesTheNamedButton_EvenWhileGameTimeStandsStill()
    {
        var log = new Log { ToConsole = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        using var host = new HeadlessHost(log, new SettingsStore(null, log, false), seed: 1, fps: 10f);
        int clicks = 0;
        host.Game.Scenes.Register("Menu", scene =>
        {
            SceneObject canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            canvas.AddChild("Go").Add(new Button { Position = new Vector2(100f, 100f), Size = new Vector2(200f, 100f), OnClick = () => clicks++ });
        });
        host.Game.Scenes.LoadNow("Menu");
        // With game time at a standstill the steps can only come due by unscaled time.
        host.Game.Clock.TimeScale = 0f;
        InputScript script = InputScript.Parse("# pause menu\n0.25 click Go\n0.5 click Missing\n", out _)!;

        for (int i = 0; i < 10; i++)
        {
            script.Update(host.Game, host.Touch);
            host.Step();
        }

        Assert.Equal(1, clicks);
        // The click on the missing button is used up too: it is logged and not kept for a later
        // try.
        Assert.Equal(0, script.Remaining);
        Assert.Contains(lines, l => l.Contains("no shown button named \"Missing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void KeyAndPadSteps_ReachTheGameThroughItsKeys_TapsAndHolds()
    {
        var log = new Log { ToConsole = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        using var host = new HeadlessHost(log, new SettingsStore(null, log, false), seed: 1, fps: 10f);
        var clicked = new List<string>();
        host.Game.Scenes.Register("Menu", scene =>
        {
            SceneObject canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            canvas.AddChild("First").Add(new Button { Position = new Vector2(100f, 100f), Size = new Vector2(200f, 100f), OnClick = () => clicked.Add("First") });
            canvas.AddChild("Second").Add(new Button { Position = new Vector2(100f, 300f), Size = new Vector2(200f, 100f), OnClick = () => clicked.Add("Second") });
        });
        host.Game.Scenes.LoadNow("Menu");
        // "key down" taps the arrow key, while "key enter down" and "key enter up" hold Enter from
        // 0.3 to 0.6 s. TAB in capitals must parse as well.
        InputScript script = InputScript.Parse("0.1 key TAB\n0.2 key down\n0.3 key enter down\n0.6 key enter up\n0.7 pad up\n0.8 pad a\n", out string? error)!;
        Assert.Null(error);

        bool heldBeforeRelease = false;
        for (int i = 0; i < 10; i++)
        {
            script.Update(host.Game, host.Touch, host.Keys);
            host.Step();
            // The margin around 0.5 s allows for rounding in the summed frame times. Enter is down
            // by then, but the click must wait for its release.
            if (host.Game.Clock.UnscaledTime is > 0.45 and < 0.55)
            {
                heldBeforeRelease = host.Game.Keys.Held(Key.Enter) && clicked.Count == 0;
            }
        }

        Assert.True(heldBeforeRelease);
        // Tab and the down arrow lead to Second, which Enter clicks; pad up goes back to First,
        // which pad a clicks.
        Assert.Equal(["Second", "First"], clicked);
        Assert.Contains("gamepad connected: " + InputScript.ScriptedPadName, lines);
        Assert.Equal(0, script.Remaining);
    }
}
