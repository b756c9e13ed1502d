/*
 * Runs the desktop program as a separate process through DesktopProcess.Run and judges it from
 * outside, by exit code, printed text and the files it leaves. Tests that need a folder create a
 * temporary one and delete it in a finally block, so they share no files and clean up after a
 * failed assertion too. The codes expected here are 0 for a completed run, 2 for an argument or
 * path that is refused and 3 for a missing display. The help and button lists are also held
 * against README.md, so a change to either has to be made in both places.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Tests.Window;

/// <summary>The command line as a person types it: exit codes, messages and where a headless run writes.</summary>
public class ProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Expected texts are matched as substrings, so a row may give only the start of a message. The
    /// row with 2 sits just below the lowest accepted frame rate, and Fill differs from the
    /// accepted fill only in case, which pins that the value is case sensitive.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds abc", "--seconds needs a number")]
    [InlineData("--fps 0", "--fps needs a number from 3 to 1000")]
    [InlineData("--fps 2", "--fps needs a number from 3 to 1000, not \"2\"")]
    [InlineData("--seed -4", "--seed needs a whole number")]
    [InlineData("--screenshot 2", "--screenshot needs a value")]
    [InlineData("--headless --scene Nowhere --seconds 1", "unknown scene \"Nowhere\"")]
    [InlineData("--audio-out", "--audio-out needs a value")]
    [InlineData("--headless --seconds 1 --audio-out /proc/velmora.wav", "--audio-out /proc/velmora.wav cannot be written")]
    [InlineData("--headless --ads sometimes --seconds 1", "--ads needs one of normal, fill, none, first-only, second-only, not \"sometimes\"")]
    [InlineData("--ads", "--ads needs a value")]
    [InlineData("--ads Fill", "--ads needs one of normal, fill, none, first-only, second-only, not \"Fill\"")]
    public void BadCommandLine_PrintsWhatIsWrongAndExitsWithTwo(string args, string message)
    {
        string dir = Directory.CreateTempSubdirectory("velmora-cli-").FullName;
        try
        {
            var all = new List<string> { DesktopProcess.Dll() };
            // Cutting at single spaces means a row cannot hold an argument that itself contains a
            // space.
            all.AddRange(args.Split(' '));
            // This follows the row's own arguments, so where a row ends in an option without its
            // value, the next argument is --data-dir. The expected "needs a value" therefore also
            // shows that a following flag is not swallowed as the value.
            all.Add("--data-dir");
            all.Add(dir);

            DesktopProcess.Result run = DesktopProcess.Run("dotnet", all.ToArray(), dir, Timeout);

            // The exit code is checked with Assert.True so that a failure shows the program's
            // output as well as the number.
            Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
            Assert.Contains(message, run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs of no time or half a second leave little chance to measure anything along the way, yet
    /// the reported maximum must still be no lower than the count at the end.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("0.5")]
    public void ShortHeadlessRun_ReportsItsPeakAtLeastAsHighAsItsEnd(string seconds)
    {
        string dir = Directory.CreateTempSubdirectory("velmora-short-").FullName;
        try
        {
            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--seconds", seconds, "--data-dir", dir }, dir, Timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
            Match m = Regex.Match(
                run.Output, @"scene objects at most (\d+) \(at the end (\d+)\)");
            Assert.True(m.Success, run.Output);
            // The counts are parsed before comparing, since as text "9" would rank above "10".
            Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Value);
            // A running .NET program has a managed heap, so 0.0 MB would mean that no reading
            // reached the report. The words before the number keep a value such as 10.0 MB from
            // matching.
            Assert.DoesNotContain("managed heap at most 0.0 MB", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRun_ExitsCleanly_AndWritesLogAndSettingsIntoTheDataFolder()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-headless-").FullName;
        try
        {
            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet",
                new[] { DesktopProcess.Dll(), "--headless", "--scene", "RunnerGamePlay", "--seconds", "3", "--seed", "7", "--data-dir", dir },
                dir,
                Timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
            // ReadAllText throws if the file is missing, so the test also fails when the log is
            // written somewhere other than the folder given with --data-dir.
            string log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
            Assert.Contains("GamePlayCounter = 1", log, StringComparison.Ordinal);
            Assert.DoesNotContain("fatal", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRun_WithAudioOut_WritesAWavOfTheRunsGameTime_FromThePlainStart()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-audio-").FullName;
        try
        {
            string wav = Path.Combine(dir, "run.wav");
            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet",
                new[] { DesktopProcess.Dll(), "--headless", "--seconds", "2", "--fps", "50", "--data-dir", dir, "--audio-out", wav },
                dir,
                Timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
            byte[] bytes = File.ReadAllBytes(wav);
            // The header takes 44 bytes, followed by 2 seconds of 44100 samples at 2 bytes each:
            // 176400 bytes of sound, 176444 in all. Changing --seconds above means changing these
            // figures too.
            Assert.Equal(44 + 2 * 44100 * 2, bytes.Length);
            // In a WAV with a 44-byte header, the four bytes at offset 40 give the size of the
            // sound data, so header and file length must agree.
            Assert.Equal(2 * 44100 * 2, BitConverter.ToInt32(bytes, 40));
            // The splash's music plays from the first frame of a headless run.
            Assert.Contains(Enumerable.Range(0, 4410), i => BitConverter.ToInt16(bytes, 44 + i * 2) != 0);
            Assert.Contains("audio written to " + wav + ": 2.0 s", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Help_ListsEveryFlag()
    {
        DesktopProcess.Result run = DesktopProcess.Run("dotnet", new[] { DesktopProcess.Dll(), "--help" }, DesktopProcess.RepoRoot(), Timeout);

        Assert.Equal(0, run.ExitCode);
        // Each name only has to occur somewhere in the output; the test below compares the exact
        // flag and value texts. The list also holds two values of --ads.
        foreach (string flag in new[] { "--scene", "--headless", "--seconds", "--fps", "--seed", "--data-dir", "--autoplay", "--input", "--screenshot", "--bench", "--buttons", "--ads", "first-only", "second-only", "--audio-out", "--help" })
        {
            Assert.Contains(flag, run.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Both sides are reduced to the flag with its value names and sorted ordinally, so the order
    /// may differ but a missing, extra or renamed entry fails. A help line "  --fps N    meaning"
    /// would become "--fps N". In the README, Skip(2) drops the header and the separator row,
    /// reading stops at the first line that does not start with a bar, and a row without backquotes
    /// throws.
    /// </summary>
    [Fact]
    public void Help_AndTheReadmesFlagTable_NameTheSameFlagsWithTheSameValues()
    {
        DesktopProcess.Result run = DesktopProcess.Run("dotnet", new[] { DesktopProcess.Dll(), "--help" }, DesktopProcess.RepoRoot(), Timeout);

        Assert.Equal(0, run.ExitCode);
        // A flag's line: two spaces, the flag and its value, then at least two spaces before what it means.
        string[] help = run.Output.Split('\n')
            .Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => l[2..].Split("  ")[0])
            .Order(StringComparer.Ordinal)
            .ToArray();
        // The README's rows: | `--flag VALUE` | meaning |, right after the | flag | meaning | header.
        string[] readme = File.ReadAllLines(Path.Combine(DesktopProcess.RepoRoot(), "README.md"))
            .SkipWhile(l => l.Trim() != "| flag | meaning |")
            .Skip(2)
            .TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Split('`')[1])
            .Order(StringComparer.Ordinal)
            .ToArray();

        // Guards the comparison below: if the filters stopped matching, two empty lists would be
        // equal and the test would pass without comparing anything.
        Assert.Contains("--screenshot T FILE", help);
        Assert.Equal(help, readme);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    [InlineData("/proc/velmora-test")]
    [InlineData("/proc")]
    public void BadDataFolder_PrintsOneLineNamingItAndWhy_AndExitsWithTwo(string kind)
    {
        string scratch = Directory.CreateTempSubdirectory("velmora-badfolder-").FullName;
        try
        {
            // An ordinary file standing where the folder should be. Neither the file itself nor a
            // path beneath it can serve as a folder, which gives the first two cases.
            string file = Path.Combine(scratch, "a-file");
            File.WriteAllText(file, "");
            // The first two kinds are keywords, because their paths depend on the scratch folder's
            // random name; the /proc rows are used as paths directly, and programs cannot create
            // files of their own there.
            string folder = kind switch
            {
                "file" => file,
                "under a file" => Path.Combine(file, "sub"),
                _ => kind,
            };

            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--seconds", "1", "--data-dir", folder }, scratch, Timeout);

            Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
            // Assert.Single fails on no line as well as on two, and returns the one it found.
            // Dropping empty entries keeps the final line break from counting as a line.
            string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("--data-dir " + folder + " cannot hold the settings and the log: ", line, StringComparison.Ordinal);
            // The reason after the colon must be worded for a person, without an exception's type
            // name in it.
            Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void EmptyDataFolder_PrintsOneLineSayingSo_AndExitsWithTwo()
    {
        DesktopProcess.Result run = DesktopProcess.Run(
            "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--data-dir", "" }, DesktopProcess.RepoRoot(), Timeout);

        Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Nothing in this message varies, so all of it is compared; the test above can check only
        // the start, as the reason there depends on the case.
        Assert.Equal("--data-dir \"\" cannot hold the settings and the log: an empty text names no folder", line);
    }

    /// <summary>
    /// /dev/zero never ends, and opening a FIFO for reading waits until something opens it for
    /// writing. The program therefore has to look at the kind of file before it reads, or these
    /// rows would run into the timeout.
    /// </summary>
    [Theory]
    [InlineData("", "--input  cannot be read: an empty text names no file")]
    [InlineData("/dev/zero", "--input /dev/zero cannot be read: is a character device, not a regular file")]
    [InlineData("/dev/full", "--input /dev/full cannot be read: is a character device, not a regular file")]
    [InlineData("fifo", "cannot be read: is a FIFO, not a regular file")]
    [InlineData("folder", "cannot be read: is a folder, not a regular file")]
    public void InputThatIsNotARegularFile_IsOneLineAndExitTwo_NeverAHangOrACrash(string input, string said)
    {
        string scratch = Directory.CreateTempSubdirectory("velmora-input-").FullName;
        try
        {
            string path = input;
            // Only these two have to be made first, inside the scratch folder. Their path is
            // random, so their expected text leaves it out; the other inputs are passed on
            // unchanged.
            if (input is "fifo" or "folder")
            {
                path = Path.Combine(scratch, input);
                Settings.SpecialFiles.Make(input, path);
            }

            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--seconds", "1", "--input", path, "--data-dir", Path.Combine(scratch, "data") }, scratch, Timeout);

            Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
            string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(said, line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "unknown scene \"Nowhere\"")]
    [InlineData("--ads", "sometimes", "--ads needs one of normal, fill, none, first-only, second-only, not \"sometimes\"")]
    [InlineData("--input", "no-such-script.txt", "--input no-such-script.txt cannot be read")]
    [InlineData("--input", "bad-script.txt", "--input bad-script.txt: line 1:")]
    public void BadStartChoice_IsRejectedBeforeTheDataFolderIsMade(string flag, string value, string said)
    {
        string scratch = Directory.CreateTempSubdirectory("velmora-start-").FullName;
        try
        {
            // A folder that does not exist yet, unlike the scratch folder around it, so that its
            // absence can be checked after the run.
            string folder = Path.Combine(scratch, "data");
            File.WriteAllText(Path.Combine(scratch, "bad-script.txt"), "soon click PlayButton\n");

            // No --headless: a bad choice must be named before the missing display is.
            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), flag, value, "--data-dir", folder }, scratch, Timeout, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

            Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
            Assert.Contains(said, run.Output, StringComparison.Ordinal);
            // The order matters to the user: a start that is refused must leave no new folder
            // behind.
            Assert.False(Directory.Exists(folder), "the data folder was made for a run that could not start");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// One case gives DISPLAY no value, the other names a display on which no server is expected to
    /// answer; both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WindowRun_WithoutADisplay_SaysSoInOneLine_LogsIt_AndExitsWithThree(string? display)
    {
        string dir = Directory.CreateTempSubdirectory("velmora-nodisplay-").FullName;
        try
        {
            // WAYLAND_DISPLAY is cleared in both cases, or a desktop session on the test machine
            // could still offer a place for the window.
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

            DesktopProcess.Result run = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--seconds", "1", "--data-dir", dir }, dir, Timeout, environment);

            const string line = "no display could be opened; run it in a desktop session, under xvfb-run, or with --headless";
            Assert.True(run.ExitCode == 3, "exit code " + run.ExitCode + "\n" + run.Output);
            // Together with the single-line check below, this means the message is the whole
            // output, with no library chatter before or after it.
            Assert.StartsWith(line, run.Output, StringComparison.Ordinal);
            Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The data folder is already in use when the display fails, so the message has to
            // reach the log as well, unlike a refused start choice, which must not create the
            // folder.
            Assert.Contains(line, File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Buttons_ListsEveryButtonAScriptCanClick_AndTheReadmeNamesThemAll()
    {
        DesktopProcess.Result run = DesktopProcess.Run("dotnet", new[] { DesktopProcess.Dll(), "--buttons" }, DesktopProcess.RepoRoot(), Timeout);

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
        // One "SCENE BUTTON" a line.
        string[] names = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])
            .ToArray();
        // The names list holds what follows the first space of each line, so this line yields
        // "PlayButton". A line without a space would be kept whole, since IndexOf gives -1 and the
        // cut then starts at 0.
        Assert.Contains("RunnerGamePlay PlayButton", run.Output, StringComparison.Ordinal);
        Assert.Contains("PlayButton", names);
        Assert.Contains("PauseButton", names);
        Assert.Contains("ResumeButton", names);
        Assert.Contains("GameOverRetryButton", names);
        string readme = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot(), "README.md"));
        // The backquotes make the match exact, so a name that is only part of a longer one does
        // not count. Assert.All passes on an empty list, but the checks above have already shown
        // that there are names.
        Assert.All(names, n => Assert.Contains("`" + n + "`", readme, StringComparison.Ordinal));
    }
}
