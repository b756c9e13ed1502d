namespace Velmora.Tests.Window;

/// <summary>The command line as a person types it: exit codes, messages and where a headless run writes.</summary>
public class ProgramTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(120);

    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds abc", "--seconds needs a number")]
    [InlineData("--fps 0", "--fps needs a number from 1")]
    [InlineData("--seed -4", "--seed needs a whole number")]
    [InlineData("--screenshot 2", "--screenshot needs a value")]
    [InlineData("--headless --scene Nowhere --seconds 1", "unknown scene \"Nowhere\"")]
    public void BadCommandLine_PrintsWhatIsWrongAndExitsWithTwo(string args, string message)
    {
        string dir = Directory.CreateTempSubdirectory("velmora-cli-").FullName;
        try
        {
            var all = new List<string> { DesktopProcess.Dll() };
            all.AddRange(args.Split(' '));
            all.Add("--data-dir");
            all.Add(dir);

            DesktopProcess.Result run = DesktopProcess.Run("dotnet", all.ToArray(), dir, _timeout);

            Assert.True(run.ExitCode == 2, "exit code " + run.ExitCode + "\n" + run.Output);
            Assert.Contains(message, run.Output, StringComparison.Ordinal);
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
                _timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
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
    public void Help_ListsEveryFlag()
    {
        DesktopProcess.Result run = DesktopProcess.Run("dotnet", new[] { DesktopProcess.Dll(), "--help" }, DesktopProcess.RepoRoot(), _timeout);

        Assert.Equal(0, run.ExitCode);
        foreach (string flag in new[] { "--scene", "--headless", "--seconds", "--fps", "--seed", "--data-dir", "--autoplay", "--input", "--screenshot", "--bench", "--help" })
        {
            Assert.Contains(flag, run.Output, StringComparison.Ordinal);
        }
    }
}
