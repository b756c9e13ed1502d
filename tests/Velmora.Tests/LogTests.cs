using Velmora.Engine;

namespace Velmora.Tests;

public sealed class LogTests
{
    [Fact]
    public void FileThatCannotBeWritten_IsReportedOnce_AndTheLogGoesOn()
    {
        // /dev/full is a file that is always out of space (Linux).
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var lines = new List<string>();
        using var log = new Log { ToConsole = false };
        log.AddSink(lines.Add);
        log.OpenFile("/dev/full");
        Assert.Equal("/dev/full", log.FilePath);

        for (int i = 0; i < 50; i++)
        {
            log.Write("line " + i);
        }

        Assert.Equal(51, lines.Count);
        Assert.Single(lines, l => l.StartsWith("log: cannot write to /dev/full", StringComparison.Ordinal));
        Assert.Equal("line 49", lines[^1]);
    }
}
