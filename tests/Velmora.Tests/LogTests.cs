/*
 * Checks that Log keeps going when its file gives trouble: it cannot be written, outgrows its cap,
 * is removed, or sits on a nearly full disk. Sinks and file are separate outputs, so a test can
 * follow the log through a sink while the file fails. Trouble is told in the log itself, once and
 * not per line. The tests that write real files use a temporary folder of their own and delete it
 * in a finally block.
 */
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
            // Without that device the test passes having checked nothing.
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

        // The 50 lines plus one report of the failure.
        Assert.Equal(51, lines.Count);
        Assert.Single(lines, l => l.StartsWith("log: cannot write to /dev/full", StringComparison.Ordinal));
        Assert.Equal("line 49", lines[^1]);
    }

    [Fact]
    public void FileGrownPastItsCap_RotatesToDotOne_KeepingOneOlderFileOnly()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "velmora.log");
            // The inner using closes the log before the files are measured and read.
            using (var log = new Log { ToConsole = false, MaxFileBytes = 1000 })
            {
                log.OpenFile(path);
                for (int i = 0; i < 100; i++)
                {
                    // A line is 8 + 40 characters and its line end, about 49 bytes. A hundred of
                    // them come to some 4,900 bytes, which passes the cap of 1000 several times,
                    // so older files really have to be dropped.
                    log.Write("line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + new string('.', 40));
                }
            }

            // Sorted because GetFiles promises no order.
            Assert.Equal(new[] { "velmora.log", "velmora.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.InRange(new FileInfo(path).Length, 1, 1000);
            Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
            Assert.StartsWith("line 099", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
            Assert.StartsWith("log: the log reached its size and went on in velmora.log.1", File.ReadAllLines(path)[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileOrFolderRemovedWhileTheGameRuns_TheLogGoesOnInANewFile(bool folder)
    {
        string scratch = Directory.CreateTempSubdirectory("velmora-log-").FullName;
        try
        {
            // Nothing here creates this folder, so the log has to make it.
            string dir = Path.Combine(scratch, "data");
            string path = Path.Combine(dir, "velmora.log");
            using var log = new Log { ToConsole = false };
            log.OpenFile(path);
            log.Write("before");
            if (folder)
            {
                Directory.Delete(dir, recursive: true);
            }
            else
            {
                File.Delete(path);
            }

            log.Write("after");

            // Read while the log is still open, so a line must have reached the file when Write
            // returns. "before" went with the old file.
            Assert.Equal(new[] { "log: velmora.log was removed while the game ran; a new one starts here", "after" }, File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void NearlyFullDisk_PausesTheFile_LeavingTheLastSpaceToTheSettings_AndSaysSoOnce()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "velmora.log");
            long free = 4096;
            var lines = new List<string>();
            // FreeBytes reads the captured variable at each call, so the assignment further down
            // changes the disk under the open log.
            using (var log = new Log { ToConsole = false, FreeBytes = _ => free })
            {
                log.AddSink(lines.Add);
                log.OpenFile(path);
                log.Write("while full 1");
                log.Write("while full 2");
                // 1 << 30 is one gibibyte, which counts as room; the 4096 bytes before it do not.
                free = 1 << 30;
                log.Write("with room");
            }

            Assert.Single(lines, l => l.StartsWith("log: the disk of " + path + " is nearly full", StringComparison.Ordinal));
            // The two lines written while space was short must be missing, with the first line
            // telling of the gap.
            Assert.Equal(new[] { "log: the disk has room again; lines in between are missing from the file", "with room" }, File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
