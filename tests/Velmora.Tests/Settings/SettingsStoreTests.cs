/*
 * Covers the settings store from typed reads and writes in memory to the JSON file, its backup,
 * its timing and its recovery from bad files. Tests open a store on a temporary folder, change
 * values, trigger writing with Tick, Flush, SaveNow or Dispose, and read the result through a
 * second store. Tick takes the time as an argument, so intervals are tested without waiting. The
 * presence of a .bak file serves as a write detector, because replacing an existing good target
 * leaves its previous content there. Log lines are gathered in _lines to check that problems are
 * reported, and how often.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Settings;

namespace Velmora.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Kept as bytes so that tests can check that the backup file was left exactly as it was.
    /// </summary>
    private static readonly byte[] GoodBackup = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Coins\":{\"int\":5}}}");

    /// <summary>
    /// xUnit creates an instance for each case, and the random name keeps cases apart even when
    /// they run at the same time.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
    private readonly List<string> _lines = new();
    private readonly Log _log = new() { ToConsole = false };

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_lines.Add);
    }

    private string Target => Path.Combine(_folder, "settings.json");

    private string Backup => Target + ".bak";

    public static TheoryData<string, byte[], bool> BadFiles()
    {
        // Files that must be rejected whole. Several contain a readable Coins value of 9, so a 9
        // in a test would show that part of a rejected file was used.
        var contents = new (string Name, byte[] Bytes)[]
        {
            ("empty", Array.Empty<byte>()),
            ("blank", Encoding.UTF8.GetBytes(" \r\n\t")),
            ("zero-filled", new byte[512]),
            ("truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Coins\":{\"int\":9},\"Be")),
            ("garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x0A }),
            ("array root", Encoding.UTF8.GetBytes("[{\"Coins\":{\"int\":9}}]")),
            ("text root", Encoding.UTF8.GetBytes("\"Coins\"")),
            ("version is text", Encoding.UTF8.GetBytes("{\"version\":\"1\",\"values\":{\"Coins\":{\"int\":9}}}")),
            ("version missing", Encoding.UTF8.GetBytes("{\"values\":{\"Coins\":{\"int\":9}}}")),
            ("values is a list", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":[{\"int\":9}]}")),
            ("values missing", Encoding.UTF8.GetBytes("{\"version\":1}")),
            ("NaN literal", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Coins\":{\"int\":9},\"Best\":{\"float\":NaN}}}")),
            ("Infinity literal", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Coins\":{\"int\":9},\"Best\":{\"float\":-Infinity}}}")),
            ("unknown version", Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{\"Coins\":{\"int\":9}}}")),
        };
        var data = new TheoryData<string, byte[], bool>();
        foreach ((string name, byte[] bytes) in contents)
        {
            // Each content is tried with a good backup beside it and without one.
            data.Add(name, bytes, true);
            data.Add(name, bytes, false);
        }

        return data;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder are harmless.
        }
    }

    [Fact]
    public void UnsetKeysReadAsZeroAndEmpty()
    {
        // A null path gives a store that lives in memory only.
        using var store = new SettingsStore(null, _log);

        Assert.Equal(0, store.GetInt("Best"));
        Assert.Equal(0f, store.GetFloat("Best"));
        Assert.Equal("", store.GetText("Best"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("int", "int")]
    [InlineData("float", "float")]
    [InlineData("text", "text")]
    [InlineData("int", "text")]
    [InlineData("text", "float")]
    [InlineData("float", "int")]
    public void KeyReadsOnlyAsTheTypeLastWritten(string first, string last)
    {
        using (SettingsStore store = Open())
        {
            // With a pair of different types the second write must replace both value and type;
            // with equal types it repeats the same value.
            Write(store, first);
            Write(store, last);
            AssertHoldsOnly(store, last);
            store.Flush();
        }

        using SettingsStore reloaded = ReadBack(Target);
        AssertHoldsOnly(reloaded, last);
    }

    [Theory]
    [InlineData("{\"text\":\"7\"}", "int", "text")]
    [InlineData("{\"float\":7.5}", "int", "float")]
    [InlineData("{\"int\":7}", "float", "int")]
    [InlineData("{\"text\":\"7\"}", "float", "text")]
    [InlineData("{\"int\":7}", "text", "int")]
    [InlineData("{\"float\":7.5}", "text", "float")]
    public void WrongTypedKey_ReadsAsUnset_WithOneLineNamingKeyStoredAndReadType(string stored, string read, string storedType)
    {
        // Both keys hold the wrong type, so reports can be counted per key: BallNo is read many
        // times as one type, Other once as each of the three.
        File.WriteAllText(Target, "{\"version\":1,\"values\":{\"BallNo\":" + stored + ",\"Other\":" + stored + "}}");
        using SettingsStore store = Open();
        // Loading does not complain; a mismatch only shows when a caller asks for a type.
        Assert.Empty(_lines);

        // Game code may read a key in every frame, so a hundred reads must leave a single line.
        for (int i = 0; i < 100; i++)
        {
            switch (read)
            {
                case "int":
                    Assert.Equal(0, store.GetInt("BallNo"));
                    break;
                case "float":
                    Assert.Equal(0f, store.GetFloat("BallNo"));
                    break;
                default:
                    Assert.Equal("", store.GetText("BallNo"));
                    break;
            }
        }

        string line = Assert.Single(_lines);
        Assert.Equal("settings: \"BallNo\" is stored as " + storedType + " but read as " + read + "; it reads as unset", line);

        // Another key gets its own line, one however many types it is read as; the right type logs nothing.
        _ = store.GetInt("Other") + store.GetFloat("Other") + store.GetText("Other").Length;
        Assert.Equal(2, _lines.Count);
        Assert.StartsWith("settings: \"Other\" is stored as " + storedType, _lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void ReportOnce_WritesEachTopicOncePerStore()
    {
        using var store = new SettingsStore(null, _log);

        // The first argument identifies the topic and the result tells whether the line was
        // written. The second call is dropped for its topic, though its text is new.
        Assert.True(store.ReportOnce("a", "first"));
        Assert.False(store.ReportOnce("a", "again"));
        Assert.True(store.ReportOnce("b", "second"));

        Assert.Equal(new[] { "first", "second" }, _lines);
    }

    [Fact]
    public void KeysAreExactCaseSensitiveTexts()
    {
        using (SettingsStore store = Open())
        {
            // A key is not parsed: 12 and 012 are separate entries, and so is the lower-case
            // spelling.
            store.SetInt("Unlock_Ball_12", 1);
            Assert.Equal(0, store.GetInt("Unlock_Ball_012"));
            Assert.Equal(0, store.GetInt("unlock_ball_12"));

            store.SetInt("Unlock_Ball_012", 2);
            store.Flush();
        }

        using SettingsStore reloaded = ReadBack(Target);
        Assert.Equal(1, reloaded.GetInt("Unlock_Ball_12"));
        Assert.Equal(2, reloaded.GetInt("Unlock_Ball_012"));
        Assert.Equal(0, reloaded.GetInt("unlock_ball_12"));
    }

    [Theory]
    [InlineData(12.6f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0.0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777216f)]
    [InlineData(-123456.79f)]
    public void FloatsRoundTripBitExactly(float value)
    {
        using (SettingsStore store = Open())
        {
            store.SetFloat("Best", value);
            store.Flush();
        }

        using SettingsStore reloaded = ReadBack(Target);
        // Compares bits because == treats -0 and 0 as equal. The cases include the smallest
        // positive float, both extremes and values such as 0.1 that have no exact binary form.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("Best")));
    }

    [Fact]
    public void IntsAndTextsRoundTripThroughTheFile()
    {
        // Chosen to strain the JSON writer: empty text, characters that need escapes, letters
        // outside ASCII, an emoji that takes two UTF-16 units, and a text that looks like a
        // settings file. The keys below add spaces and Cyrillic letters.
        string[] texts = { "", "Night", "quote \" backslash \\ newline \n tab \t", "日本語 é 🎈", "{\"version\":2}" };
        using (SettingsStore store = Open())
        {
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            for (int i = 0; i < texts.Length; i++)
            {
                store.SetText("Text " + i.ToString(CultureInfo.InvariantCulture) + " ключ", texts[i]);
            }

            store.Flush();
        }

        using SettingsStore reloaded = ReadBack(Target);
        Assert.Equal(int.MinValue, reloaded.GetInt("Min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("Max"));
        for (int i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], reloaded.GetText("Text " + i.ToString(CultureInfo.InvariantCulture) + " ключ"));
        }

        // Values that come from the file do not count as changes, so a store that was only read
        // has nothing to write.
        Assert.False(reloaded.HasUnsavedChanges);
        Assert.Empty(_lines);
    }

    [Fact]
    public void FileIsVersionedTypedJson()
    {
        // Handwritten JSON checks the reader alone, and JsonDocument below checks the writer
        // alone. A round trip through the store would not notice a format changed on both sides.
        File.WriteAllText(Target, "{\"version\":1,\"values\":{\"Best\":{\"float\":12.6},\"TotalCoins\":{\"int\":7},\"Theme\":{\"text\":\"Night\"}}}");
        using (SettingsStore store = Open())
        {
            Assert.Equal(12.6f, store.GetFloat("Best"));
            Assert.Equal(7, store.GetInt("TotalCoins"));
            Assert.Equal("Night", store.GetText("Theme"));

            // Flush writes only when something changed, so one value has to differ.
            store.SetInt("TotalCoins", 8);
            store.Flush();
        }

        using JsonDocument written = JsonDocument.Parse(File.ReadAllBytes(Target));
        JsonElement values = written.RootElement.GetProperty("values");
        Assert.Equal(1, written.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(12.6f, values.GetProperty("Best").GetProperty("float").GetSingle());
        Assert.Equal(8, values.GetProperty("TotalCoins").GetProperty("int").GetInt32());
        Assert.Equal("Night", values.GetProperty("Theme").GetProperty("text").GetString());
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void SettingTheSameValueAgainIsNoChange(string kind)
    {
        using SettingsStore store = Open();
        Write(store, kind);
        store.Flush();

        Write(store, kind);
        Assert.False(store.HasUnsavedChanges);
        store.Flush();
        // A second write would have moved the first file to the backup, so its absence shows that
        // writing the same value again did nothing.
        Assert.False(File.Exists(Backup));

        Write(store, kind, other: true);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void NegativeZeroIsADifferentFloat()
    {
        using SettingsStore store = Open();
        store.SetFloat("Speed", 0f);
        store.Flush();

        // 0f == -0f is true in C#, so the store has to tell floats apart by more than ==.
        store.SetFloat("Speed", -0f);

        Assert.True(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatIsRefusedAndKeepsTheOldValue(float value)
    {
        using SettingsStore store = Open();
        store.SetFloat("Best", 3.5f);
        store.Flush();

        // One key already has a value and keeps 3.5; the other was never set and stays unset. Each
        // refusal logs its own line, which makes two.
        store.SetFloat("Best", value);
        store.SetFloat("Fresh", value);

        Assert.Equal(3.5f, store.GetFloat("Best"));
        Assert.Equal(0f, store.GetFloat("Fresh"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, _lines.Count);
    }

    [Fact]
    public void TickWritesAtMostOncePerInterval()
    {
        using SettingsStore store = Open();
        // The first tick only sets the starting point. With the default interval of one second,
        // the changes made around 0.2 wait until 1.0 and go out together in one write.
        store.Tick(0.0);
        store.SetInt("A", 1);
        store.Tick(0.2);
        store.SetInt("B", 2);
        store.Tick(0.5);
        Assert.False(File.Exists(Target));
        Assert.True(store.HasUnsavedChanges);

        store.Tick(1.0);
        AssertOnDisk(Target, ("A", 1), ("B", 2));
        Assert.False(store.HasUnsavedChanges);

        // Nothing changed: later ticks do not write (a second write would leave a backup).
        store.Tick(3.0);
        Assert.False(File.Exists(Backup));

        // Long after the last write a change goes out at the next tick; the one after it waits a full interval.
        store.SetInt("A", 3);
        // The tick at 3.0 had nothing to write and did not restart the interval; otherwise 3.5
        // would come too early. Time counts from the write at 1.0.
        store.Tick(3.5);
        AssertOnDisk(Target, ("A", 3), ("B", 2));
        AssertOnDisk(Backup, ("A", 1), ("B", 2));

        store.SetInt("A", 4);
        // Half a second after the write at 3.5, so the file keeps 3 until the tick at 4.5
        // completes the interval.
        store.Tick(4.0);
        AssertOnDisk(Target, ("A", 3));
        store.Tick(4.5);
        AssertOnDisk(Target, ("A", 4));

        // The two expected names also rule out a temporary file left by one of the writes.
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(_lines);
    }

    [Theory]
    [InlineData(1.0, 0.0, 0.99, false)]
    [InlineData(1.0, 0.0, 1.0, true)]
    [InlineData(0.25, 0.0, 0.2, false)]
    [InlineData(0.25, 0.0, 0.25, true)]
    [InlineData(0.0, 0.0, 0.0, true)]
    [InlineData(1.0, 500.0, 500.5, false)]
    [InlineData(1.0, 500.0, 501.0, true)]
    public void TickWaitsTheIntervalSinceTheFirstTick(double intervalSeconds, double firstTick, double laterTick, bool written)
    {
        using SettingsStore store = Open();
        store.MinWriteInterval = TimeSpan.FromSeconds(intervalSeconds);
        store.Tick(firstTick);
        // The change comes after the first tick and carries no time of its own, so the wait runs
        // from that tick. With a first tick at 500.0, 500.5 is too early and 501.0 is due; with an
        // interval of zero even a tick at the same time writes.
        store.SetInt("A", 1);

        store.Tick(laterTick);

        Assert.Equal(written, File.Exists(Target));
        Assert.Equal(!written, store.HasUnsavedChanges);
    }

    [Fact]
    public void ClockGoingBackRestartsTheInterval()
    {
        using SettingsStore store = Open();
        store.Tick(10.0);
        store.SetInt("A", 1);
        // Time jumps from 10 back to 5, and the second now counts from 5: 5.9 is 0.9 s in and 6.0
        // completes it. Without the restart the write would have to wait until 11.
        store.Tick(5.0);
        store.Tick(5.9);
        Assert.False(File.Exists(Target));

        store.Tick(6.0);

        Assert.True(File.Exists(Target));
    }

    [Fact]
    public void FlushWritesAtOnceAndOnlyWhenChanged()
    {
        using SettingsStore store = Open();
        store.SetInt("A", 1);

        store.Flush();
        AssertOnDisk(Target, ("A", 1));
        Assert.False(store.HasUnsavedChanges);

        // Nothing changed since the last flush, and the missing backup shows that no second write
        // took place.
        store.Flush();
        Assert.False(File.Exists(Backup));

        store.SetInt("A", 2);
        store.Flush();
        AssertOnDisk(Target, ("A", 2));
        AssertOnDisk(Backup, ("A", 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisposeWritesPendingChanges(bool background)
    {
        SettingsStore store = Open(background);
        // Sets the starting point at zero. No later tick follows, so only Dispose can bring the
        // text to disk.
        store.Tick(0.0);
        store.SetText("Theme", "Night");

        store.Dispose();

        AssertOnDisk(Target, ("Theme", "Night"));
    }

    [Fact]
    public void BackgroundWriterKeepsTheNewestSnapshotAndFlushWaitsForIt()
    {
        using SettingsStore store = Open(background: true);
        // Every tick with a change is now due, so the loop hands snapshots over as fast as it can.
        store.MinWriteInterval = TimeSpan.Zero;

        // The writer may fold the whole burst into one write; a file already there makes a backup certain.
        store.SetInt("Coins", -1);
        store.Flush();
        for (int i = 0; i <= 200; i++)
        {
            store.SetInt("Coins", i);
            store.SetText("Name " + (i % 10).ToString(CultureInfo.InvariantCulture), "v" + i.ToString(CultureInfo.InvariantCulture));
            store.Tick(i * 0.016);
        }

        store.Flush();

        Assert.False(store.HasUnsavedChanges);
        // The last pass has i = 200, which also sets Name 0; Name 9 was last set at i = 199. Flush
        // has to wait for the writer, or an older snapshot could still be in the file here.
        AssertOnDisk(Target, ("Coins", 200), ("Name 0", "v200"), ("Name 9", "v199"));
        using (SettingsStore backup = ReadBack(Backup))
        {
            // The backup is whichever snapshot was on disk before the last write: -1 if the whole
            // burst became one write, and at most 199 if the last snapshot was written by itself.
            Assert.InRange(backup.GetInt("Coins"), -1, 199);
        }

        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(_lines);
    }

    [Fact]
    public void MemoryOnlyStoreNeverWrites()
    {
        using (var store = new SettingsStore(null, _log))
        {
            store.Tick(0.0);
            store.SetInt("A", 1);
            store.Tick(10.0);
            store.Flush();
            Assert.Equal(1, store.GetInt("A"));
            // With no file to write to, the change stays unsaved for good; code must not wait for
            // this flag to clear on such a store.
            Assert.True(store.HasUnsavedChanges);
            Assert.Null(store.FilePath);
        }

        Assert.Empty(_lines);
    }

    [Fact]
    public void SettingAnExistingIntOrFloatDoesNotAllocate()
    {
        using var store = new SettingsStore(null, _log);
        // Creates both entries before counting starts, so the loop measures only changes to
        // existing keys.
        store.SetInt("Coins", 0);
        store.SetFloat("Best", 0f);
        // The wrong-typed reads log their one line each here, before counting.
        float sum = store.GetFloat("Best") + store.GetInt("Coins") + store.GetText("Coins").Length + store.GetText("Best").Length;

        // The count covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = ThreadAllocations.Start();
        for (int i = 1; i <= 1000; i++)
        {
            store.SetInt("Coins", i);
            store.SetFloat("Best", i * 0.5f);
            sum += store.GetInt("Coins") + store.GetFloat("Best") + store.GetText("Best").Length;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each pass adds i plus i / 2, so the total is 1.5 times 500500, or 750750. The reads
        // before the loop add zero, and a float holds every step exactly at this size.
        Assert.Equal(1000 * 1001 / 2 * 1.5f, sum);
    }

    [Fact]
    public void WriteAtOnce_CopiesNeitherTheValuesNorTheFile_OnceItHasWrittenOne()
    {
        using SettingsStore store = Open();
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("Key " + i.ToString(CultureInfo.InvariantCulture), i);
        }

        // The first write may allocate what the store keeps for later ones; the second is the one
        // measured.
        Assert.True(store.SaveNow());
        // SaveNow needs a change to write, and changing a single key still means writing the whole
        // file of 200.
        store.SetInt("Key 0", 1);

        long before = ThreadAllocations.Start();
        Assert.True(store.SaveNow());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // What is left is the temporary file's name and handle, whatever the file's size.
        long file = new FileInfo(Target).Length;
        Assert.True(file > 6000);
        // The bound is far below the size of the file, so a copy of the content made on this
        // thread would exceed it.
        Assert.True(allocated < 2048, allocated + " bytes to write a file of " + file);
        AssertOnDisk(Target, ("Key 0", 1), ("Key 199", 199));
    }

    [Fact]
    public void MissingFileIsNormal()
    {
        using (SettingsStore store = Open())
        {
            Assert.Equal(0, store.GetInt("Coins"));
            Assert.False(store.HasUnsavedChanges);
        }

        Assert.Empty(_lines);
        // Disposing an unchanged store must not create an empty settings file.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void MissingFileWithABackupLoadsTheBackupAndKeepsIt()
    {
        File.WriteAllBytes(Backup, GoodBackup);

        using SettingsStore store = Open();
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Single(_lines);

        store.SetInt("Coins", 6);
        store.Flush();
        AssertOnDisk(Target, ("Coins", 6));
        // There was no target to move to the backup, so this first write leaves the backup byte
        // for byte as it was.
        Assert.Equal(GoodBackup, File.ReadAllBytes(Backup));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsKeptAsideAndTheBackupOrNothingIsLoaded(string name, byte[] bad, bool withBackup)
    {
        File.WriteAllBytes(Target, bad);
        if (withBackup)
        {
            File.WriteAllBytes(Backup, GoodBackup);
        }

        using SettingsStore store = Open();

        // Expects the backup's 5 or an unset 0, never the 9 found in some of the bad contents.
        Assert.Equal(withBackup ? 5 : 0, store.GetInt("Coins"));
        string line = Assert.Single(_lines);
        Assert.Contains("settings.json.bad-1", line, StringComparison.Ordinal);
        Assert.Contains(withBackup ? "settings.json.bak" : "empty", line, StringComparison.Ordinal);
        // The bad file is moved and not copied: its bytes are under the new name, and the target
        // is gone until the next write.
        Assert.Equal(bad, File.ReadAllBytes(Target + ".bad-1"));
        Assert.False(File.Exists(Target), name);

        // The next write must leave the good backup alone.
        store.SetInt("Coins", 6);
        store.Flush();
        AssertOnDisk(Target, ("Coins", 6));
        Assert.Equal(withBackup, File.Exists(Backup));
        if (withBackup)
        {
            Assert.Equal(GoodBackup, File.ReadAllBytes(Backup));
        }
    }

    [Fact]
    public void BadFileAndBadBackupAreBothKeptAsideWithOneLineEach()
    {
        // The target is cut off in the middle of a key, while the backup is well-formed JSON with
        // a version the store does not accept. With both rejected, the store starts empty.
        byte[] badTarget = Encoding.UTF8.GetBytes("{\"version\":1,\"val");
        byte[] badBackup = Encoding.UTF8.GetBytes("{\"version\":7,\"values\":{}}");
        File.WriteAllBytes(Target, badTarget);
        File.WriteAllBytes(Backup, badBackup);

        using SettingsStore store = Open();

        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(2, _lines.Count);
        Assert.Equal(badTarget, File.ReadAllBytes(Target + ".bad-1"));
        Assert.Equal(badBackup, File.ReadAllBytes(Backup + ".bad-1"));
        Assert.False(File.Exists(Target));
        Assert.False(File.Exists(Backup));
    }

    [Fact]
    public void EarlierBadFilesAreNotOverwritten()
    {
        // The first number is taken, so the new bad file must get the next one and leave the
        // earlier file as it is.
        File.WriteAllText(Target + ".bad-1", "first");
        File.WriteAllText(Target, "second");

        using SettingsStore store = Open();

        Assert.Equal("first", File.ReadAllText(Target + ".bad-1"));
        Assert.Equal("second", File.ReadAllText(Target + ".bad-2"));
        Assert.Contains("settings.json.bad-2", Assert.Single(_lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"float\":\"NaN\"}")]
    [InlineData("{\"float\":1e39}")]
    [InlineData("{\"float\":-1e39}")]
    [InlineData("{\"int\":2147483648}")]
    [InlineData("{\"int\":-2147483649}")]
    [InlineData("{\"int\":1.5}")]
    [InlineData("{\"int\":\"7\"}")]
    [InlineData("{\"text\":3}")]
    [InlineData("{\"text\":null}")]
    [InlineData("{\"bool\":true}")]
    [InlineData("{\"int\":1,\"float\":2}")]
    [InlineData("{}")]
    [InlineData("7")]
    [InlineData("null")]
    public void BadEntriesAreSkippedWithOneLineAndTheRestKept(string bad)
    {
        // Here the file is sound and only single entries are bad. Theme stands between the two, so
        // its value shows that reading goes on after a bad entry. The numbers lie just outside
        // their types: 2147483648 is one above the largest int, and 1e39 exceeds the largest
        // float, about 3.4e38.
        string content = "{\"version\":1,\"values\":{\"Coins\":{\"int\":7},\"Bad1\":" + bad + ",\"Theme\":{\"text\":\"Night\"},\"Bad2\":" + bad + "}}";
        File.WriteAllText(Target, content);
        File.WriteAllBytes(Backup, GoodBackup);

        using SettingsStore store = Open();

        Assert.Equal(7, store.GetInt("Coins"));
        Assert.Equal("Night", store.GetText("Theme"));
        foreach (string key in new[] { "Bad1", "Bad2" })
        {
            // The good backup has no such keys, so there is nothing to restore and they read as
            // unset.
            Assert.Equal(0, store.GetInt(key));
            Assert.Equal(0f, store.GetFloat(key));
            Assert.Equal("", store.GetText(key));
        }

        // Two bad entries in one file share one line, and the file as it was found is kept whole
        // under the .bad-1 name.
        string line = Assert.Single(_lines);
        Assert.Contains("Bad1", line, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Target + ".bad-1"));

        // The cleaned values are written back without pushing the odd file over the good backup.
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        _lines.Clear();
        AssertOnDisk(Target, ("Coins", 7), ("Theme", "Night"));
        Assert.Empty(_lines);
        Assert.Equal(GoodBackup, File.ReadAllBytes(Backup));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TemporaryFileOfAKilledWriteIsIgnoredAndRemoved(bool targetExists)
    {
        if (targetExists)
        {
            File.WriteAllText(Target, "{\"version\":1,\"values\":{\"Coins\":{\"int\":7}}}");
        }

        // Looks like what a write leaves when the process dies before the temporary file replaces
        // the target. Its Coins value of 99 must not be loaded, even when there is no target, and
        // opening the store removes it.
        string stray = Target + ".0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(stray, "{\"version\":1,\"values\":{\"Coins\":{\"int\":99},\"Be");

        using SettingsStore store = Open();

        Assert.Equal(targetExists ? 7 : 0, store.GetInt("Coins"));
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(stray));
        Assert.Equal(targetExists, File.Exists(Target));
    }

    [Fact]
    public void WriteFailureIsLoggedOnceKeepsTheValuesAndIsRetriedAfterTheInterval()
    {
        // An ordinary file stands where the store needs a folder, so every attempt to write
        // beneath it fails, whatever rights the test runs with.
        string blocker = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        using var store = new SettingsStore(path, _log, writeInBackground: false);
        Assert.Empty(_lines);

        store.Tick(0.0);
        store.SetInt("A", 1);
        store.Tick(1.0);
        store.Tick(2.0);
        // Third failed attempt, after the ticks at 1.0 and 2.0; together they may log only one
        // line.
        store.Flush();

        Assert.Single(_lines);
        Assert.Equal(1, store.GetInt("A"));
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        // A failed attempt restarts the interval as well: 2.5 is half a second after the try at
        // 2.0, so the store waits until 3.0 even though the path is free now.
        store.Tick(2.5);
        Assert.False(File.Exists(path));

        store.Tick(3.0);
        // The blocker was only deleted, so the store itself must create the folder before it
        // writes.
        AssertOnDisk(path, ("A", 1));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void FolderThatBecomesUnwritableWhileRunning_OneLine_ValuesKept_WritingResumesWhenItCan()
    {
        string folder = Path.Combine(_folder, "data");
        string path = Path.Combine(folder, "settings.json");
        using var store = new SettingsStore(path, _log, writeInBackground: false);
        store.Tick(0.0);
        store.SetInt("A", 1);
        store.Tick(1.0);
        AssertOnDisk(path, ("A", 1));

        // The folder is taken away and a file stands in its place.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        // Eight changes with eight failed writes. The values go on changing in memory while the
        // log stays at one line.
        for (int i = 2; i < 10; i++)
        {
            store.SetInt("A", i);
            store.Tick(i);
        }

        Assert.Single(_lines);
        Assert.StartsWith("settings: cannot write " + path, _lines[0], StringComparison.Ordinal);
        Assert.Equal(9, store.GetInt("A"));

        File.Delete(folder);
        store.Tick(11.0);
        // Only the newest value reaches the file; the ones in between are not written afterwards.
        AssertOnDisk(path, ("A", 9));
        // Success after a failure adds a line of its own, so the log shows both the start and the
        // end of the trouble.
        Assert.Equal(2, _lines.Count);
        Assert.Equal("settings: " + path + " written again", _lines[1]);
    }

    /// <summary>
    /// The first flag picks the branch. Without local app data, an absolute XDG path wins; an
    /// empty, missing or relative one gives way to .local and the XDG name under the home folder,
    /// and without a home the current folder is used. With local app data, that folder wins, then
    /// .velmora in the home folder, then the current folder. The last column marks rows that must
    /// log one line: /xdg does not, whereas /cwd does.
    /// </summary>
    [Theory]
    [InlineData(false, "", "/xdg", "/home/u", "share", "/xdg/velmora", false)]
    [InlineData(false, "", "", "/home/u", "share", "/home/u/.local/share/velmora", false)]
    [InlineData(false, "", null, "/home/u", "state", "/home/u/.local/state/velmora", false)]
    [InlineData(false, "", "relative/data", "/home/u", "share", "/home/u/.local/share/velmora", false)]
    [InlineData(false, "", null, "", "share", "/cwd/velmora", true)]
    [InlineData(true, "/appdata", "/xdg", "/home/u", "share", "/appdata/Velmora", false)]
    [InlineData(true, "", null, "/home/u", "state", "/home/u/.velmora", true)]
    [InlineData(true, "", null, "", "share", "/cwd/velmora", true)]
    public void DefaultFolderFollowsThePlatformRules(
        bool usesLocalAppData, string localAppData, string? xdgHome, string home, string xdgName, string expected, bool logsFallback)
    {
        string result = SettingsFolders.Resolve(
            usesLocalAppData, Absolute(localAppData)!, Absolute(xdgHome), Absolute(home)!, Absolute("/cwd")!, xdgName, _log);

        Assert.Equal(Absolute(expected), result);
        Assert.Equal(logsFallback ? 1 : 0, _lines.Count);
    }

    // Rooted on the machine running the tests, so the table also holds where paths start with a drive.
    private static string? Absolute(string? path) => path != null && path.StartsWith('/') ? Path.GetFullPath(path) : path;

    /// <summary>
    /// Has a log of its own, so that reading back adds nothing to _lines, and no background writer.
    /// </summary>
    private static SettingsStore ReadBack(string path) => new(path, new Log { ToConsole = false }, writeInBackground: false);

    /// <summary>
    /// Checks only the keys it is given; others may be in the file. The boxed value's type picks
    /// the getter, so a float needs its f suffix: a double would reach the default case and fail
    /// the cast to string.
    /// </summary>
    private static void AssertOnDisk(string path, params (string Key, object Value)[] expected)
    {
        using SettingsStore copy = ReadBack(path);
        foreach ((string key, object value) in expected)
        {
            switch (value)
            {
                case int i:
                    Assert.Equal(i, copy.GetInt(key));
                    break;
                case float f:
                    Assert.Equal(f, copy.GetFloat(key));
                    break;
                default:
                    Assert.Equal((string)value, copy.GetText(key));
                    break;
            }
        }
    }

    /// <summary>
    /// Writes one fixed key, with a second value per type for tests that need a change.
    /// AssertHoldsOnly expects the first values, so the two must be altered together.
    /// </summary>
    private static void Write(SettingsStore store, string kind, bool other = false)
    {
        switch (kind)
        {
            case "int":
                store.SetInt("K", other ? 8 : 7);
                break;
            case "float":
                store.SetFloat("K", other ? 3.5f : 2.5f);
                break;
            default:
                store.SetText("K", other ? "Day" : "Night");
                break;
        }
    }

    /// <summary>
    /// Reads the key as all three types and expects the unset value from the two that do not match.
    /// Those reads can log a mismatch, so a caller should not expect _lines to stay empty.
    /// </summary>
    private static void AssertHoldsOnly(SettingsStore store, string kind)
    {
        Assert.Equal(kind == "int" ? 7 : 0, store.GetInt("K"));
        Assert.Equal(kind == "float" ? 2.5f : 0f, store.GetFloat("K"));
        Assert.Equal(kind == "text" ? "Night" : "", store.GetText("K"));
    }

    /// <summary>
    /// By default a write is finished when Tick or Flush returns, so tests can look at the folder
    /// straight away; with the background writer they must flush or dispose first.
    /// </summary>
    private SettingsStore Open(bool background = false) => new(Target, _log, background);
}
