/*
 * Plants symbolic links and FIFOs where the game expects its own files, then opens the log or
 * prepares the folder over them. The scratch folder holds the data folder and, beside it, an
 * outside file with known content. Every test ends by comparing that file with Kept, since a write
 * that followed a link would change it.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Settings;

namespace Velmora.Tests.Settings;

/// <summary>Links and FIFOs planted in the data folder: nothing is ever written outside it, and nothing blocks.</summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string Kept = "a file of someone else's that must keep every byte\n";

    private readonly string _scratch = Directory.CreateTempSubdirectory("velmora-links-").FullName;

    public PlantedLinkTests()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Outside, Kept);
    }

    private string Folder => Path.Combine(_scratch, "data");

    private string Outside => Path.Combine(_scratch, "outside.txt");

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void LogPlantedAsALinkOrFifo_IsReplacedByAFileInTheFolder_AndTheLinksTargetKeepsItsBytes(string kind)
    {
        string path = Path.Combine(Folder, "velmora.log");
        SpecialFiles.Make(kind == "link" ? "link:" + Outside : "fifo", path);

        using (var log = new Log { ToConsole = false })
        {
            log.OpenFile(path);
            log.Write("a line of the game");
        }

        Assert.Equal(Kept, File.ReadAllText(Outside));
        Assert.False(RegularFile.IsLink(path));
        string[] lines = File.ReadAllLines(path);
        // The replacement log opens with a line on what it displaced: a link is reported with its
        // target, while a FIFO is moved aside under a numbered name.
        Assert.StartsWith(kind == "link" ? "log: velmora.log was a link to " + Outside : "log: velmora.log was a FIFO; kept it as velmora.log.bad-1", lines[0], StringComparison.Ordinal);
        Assert.Equal("a line of the game", lines[1]);
    }

    [Fact]
    public void FolderCheckAndLock_FollowNoPlantedLink()
    {
        // The name includes this process's id, because the check runs inside the test process.
        string oldProbe = ".velmora-write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        File.CreateSymbolicLink(Path.Combine(Folder, oldProbe), Outside);
        File.CreateSymbolicLink(Path.Combine(Folder, DataFolderLock.FileName), Outside);

        Assert.True(SettingsStore.TryPrepareFolder(Folder, out _, out DataFolderLock? held, out _, out string? problem), problem);
        // Success comes with a held lock, so the null-forgiving operator is sound here; the lock
        // is released before the files are examined.
        held!.Dispose();

        Assert.Equal(Kept, File.ReadAllText(Outside));
        Assert.False(RegularFile.IsLink(Path.Combine(Folder, DataFolderLock.FileName)));
    }
}
