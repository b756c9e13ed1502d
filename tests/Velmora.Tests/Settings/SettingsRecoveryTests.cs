/*
 * Feeds the settings store files that are not regular, are too large or have damaged entries, and
 * checks that values come back from the backup while the odd file is kept under a .bad-1 name.
 * Each test writes the target and often a backup, opens a store without a background writer, and
 * then compares values, log lines and files. The log's sink fills _lines, so the tests can also
 * require that a problem is reported once.
 */
using System.Globalization;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Settings;

namespace Velmora.Tests.Settings;

/// <summary>Damaged, odd and huge settings files: what the player owns comes back from the backup, never lost.</summary>
public sealed class SettingsRecoveryTests : IDisposable
{
    /// <summary>
    /// Its 1234 coins differ from the amounts in the damaged and huge files, so a value read back
    /// tells which file it came from.
    /// </summary>
    private const string GoodBackup = "{\"version\":1,\"values\":{\"TotalCoins\":{\"int\":1234},\"BallNo\":{\"int\":3}}}";

    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-recovery-").FullName;
    private readonly List<string> _lines = new();
    private readonly Log _log = new() { ToConsole = false };

    public SettingsRecoveryTests() => _log.AddSink(_lines.Add);

    private string Target => Path.Combine(_folder, "settings.json");

    private string Backup => Target + ".bak";

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Pairs a kind of odd file with the words its log line must contain. The bound of 262144 bytes
    /// is 256 KiB; the huge files are made of at least 300 KiB.
    /// </summary>
    public static TheoryData<string, string> OddFiles() => new()
    {
        { "link:/dev/zero", "is a character device, not a regular file" },
        { "fifo", "is a FIFO, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "huge", "more than the 262144 a file of this kind may have" },
        { "link:huge", "more than the 262144 a file of this kind may have" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void FileThatIsNotARegularFileOfSaneSize_IsKeptAside_AndTheBackupLoads(string kind, string said)
    {
        File.WriteAllText(Backup, GoodBackup);
        // Matches both "huge" and "link:huge". For the second, the large file lies under another
        // name and the target is a link to it, so the size bound must hold through a link as well.
        if (kind.EndsWith("huge", StringComparison.Ordinal))
        {
            string huge = kind == "huge" ? Target : Path.Combine(_folder, "elsewhere.json");
            File.WriteAllText(huge, HugeValidFile(300 * 1024));
            if (kind != "huge")
            {
                SpecialFiles.Make("link:" + huge, Target);
            }
        }
        else
        {
            SpecialFiles.Make(kind, Target);
        }

        using (var store = new SettingsStore(Target, _log, writeInBackground: false))
        {
            Assert.Equal(1234, store.GetInt("TotalCoins"));
            // The huge file does contain this key, so a zero shows that nothing of that file was
            // loaded.
            Assert.Equal(0, store.GetInt("Unknown_0"));
            string line = Assert.Single(_lines);
            Assert.StartsWith("settings: settings.json is ", line, StringComparison.Ordinal);
            Assert.Contains(said, line, StringComparison.Ordinal);
            Assert.Contains("kept it as settings.json.bad-1; loaded settings.json.bak", line, StringComparison.Ordinal);
            // No flush follows: the store's disposal at the end of the block writes the change.
            store.SetInt("TotalCoins", 1300);
        }

        // A planted folder is still a folder after the move, which File.Exists does not report.
        Assert.True(File.Exists(Target + ".bad-1") || Directory.Exists(Target + ".bad-1"), "the odd file was not kept aside");
        Assert.Contains("\"int\": 1300", File.ReadAllText(Target), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"TotalCoins\":{\"float\":5678}")]
    [InlineData("\"TotalCoins\":{\"text\":\"5678\"}")]
    [InlineData("\"TotalCoins\":{\"int\":4294967296}")]
    [InlineData("\"TotalCoins\":{\"int\":-2147483649}")]
    [InlineData("\"TotalCoins\":{\"int\":1.5}")]
    [InlineData("\"TotalCoins\":{\"int\":5678},\"TotalCoins\":{\"int\":9}")]
    public void DamagedEntry_ComesFromTheBackup_AndTheBackupOutlivesWritesMadeBeforeItIsRead(string entry)
    {
        // The entries cover a wrong type, integers outside the 32-bit range, a fraction and a
        // repeated key. 4294967296 is 2 to the 32nd, which would turn into 0 if cut to 32 bits.
        // BallNo stays valid, so only one entry is damaged.
        string damaged = "{\"version\":1,\"values\":{" + entry + ",\"BallNo\":{\"int\":3}}}";
        File.WriteAllText(Target, damaged);
        File.WriteAllText(Backup, GoodBackup);

        using (var store = new SettingsStore(Target, _log, writeInBackground: false))
        {
            // Two writes of other keys before the coins are first read: the backup must still have them.
            store.SetInt("BallGroupNo", 1);
            store.Flush();
            store.SetInt("BallGroupNo", 2);
            store.Flush();

            Assert.Equal(1234, store.GetInt("TotalCoins"));
            string line = Assert.Single(_lines, l => l.Contains("TotalCoins", StringComparison.Ordinal));
            Assert.Contains("settings.json.bak", line, StringComparison.Ordinal);
            Assert.Contains("settings.json.bad-1", line, StringComparison.Ordinal);
            // Neither the two writes nor the later read adds a second line.
            Assert.Single(_lines);
            store.SetInt("TotalCoins", store.GetInt("TotalCoins") + 10);
            store.Flush();
        }

        // The damaged text survives unchanged although the target has been rewritten three times
        // by now.
        Assert.Equal(damaged, File.ReadAllText(Target + ".bad-1"));
        using var reloaded = new SettingsStore(Target, new Log { ToConsole = false }, writeInBackground: false);
        // The backup's 1234 plus the 10 added above.
        Assert.Equal(1244, reloaded.GetInt("TotalCoins"));
        Assert.Equal(2, reloaded.GetInt("BallGroupNo"));
    }

    [Fact]
    public void TextLongerThanTheBound_IsRefusedWithALine_OnWriteAndAsADamagedEntryOnRead()
    {
        // One character over the limit, the smallest length that must be refused.
        string longText = new('x', SettingsStore.MaxTextLength + 1);
        File.WriteAllText(Target, "{\"version\":1,\"values\":{\"Theme\":{\"text\":\"" + longText + "\"},\"BallNo\":{\"int\":3}}}");
        using var store = new SettingsStore(Target, _log, writeInBackground: false);
        Assert.Equal("", store.GetText("Theme"));
        Assert.Contains("Theme: a text longer than 1024 characters", Assert.Single(_lines), StringComparison.Ordinal);

        store.SetText("Theme", "Night");
        store.SetText("Theme", longText);
        // A refused write leaves the value set just before it, whereas the overlong entry in the
        // file read as unset.
        Assert.Equal("Night", store.GetText("Theme"));
        Assert.Equal("settings: refused a text of 1025 characters for \"Theme\" (at most 1024); kept the old value", _lines[^1]);
    }

    [Fact]
    public void SnapshotOlderThanTheOneInPlace_NeverReplacesIt()
    {
        // The background writer and a write made at once may finish in either order.
        var files = new SettingsFileSet(Target);
        files.Write(Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"TotalCoins\":{\"int\":600}}}"), keepBackup: true, version: 5, durable: false);
        // The lower version loses although it comes later and asks for a durable write. A
        // replacement would have pushed the 600 file into the backup, so the missing backup shows
        // that the target was not touched.
        files.Write(Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"TotalCoins\":{\"int\":1000}}}"), keepBackup: true, version: 4, durable: true);

        Assert.Contains("600", File.ReadAllText(Target), StringComparison.Ordinal);
        Assert.False(File.Exists(Backup));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>A file the format accepts, its size made of keys the game does not know.</summary>
    internal static string HugeValidFile(int bytes)
    {
        var sb = new StringBuilder("{\"version\":1,\"values\":{\"TotalCoins\":{\"int\":99}");
        // The text is plain ASCII, so the builder's length equals the size in bytes. The loop ends
        // with the first entry that reaches the wanted size, and the result is slightly larger
        // than asked.
        for (int i = 0; sb.Length < bytes; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $",\"Unknown_{i}\":{{\"text\":\"{new string('x', 100)}\"}}");
        }

        return sb.Append("}}").ToString();
    }
}
