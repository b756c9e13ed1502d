using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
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
        host.Game.Clock.TimeScale = 0f;
        InputScript script = InputScript.Parse("# pause menu\n0.25 click Go\n0.5 click Missing\n", out _)!;

        for (int i = 0; i < 10; i++)
        {
            script.Update(host.Game, host.Touch);
            host.Step();
        }

        Assert.Equal(1, clicks);
        Assert.Equal(0, script.Remaining);
        Assert.Contains(lines, l => l.Contains("no shown button named \"Missing\"", StringComparison.Ordinal));
    }
}
