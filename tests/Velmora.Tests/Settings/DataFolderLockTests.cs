/*
 * Proves with separate processes that a data folder admits one running game at a time. The first
 * process takes the folder and is then frozen, so that the second one's refusal can be checked
 * against an unchanged folder listing. Killing the first without any chance to clean up, and then
 * starting a third, shows that the lock ends with its holder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmora.Tests.Window;

namespace Velmora.Tests.Settings;

/// <summary>One game per data folder: two real copies of the program started on one folder (Linux signals).</summary>
public sealed class DataFolderLockTests
{
    /// <summary>
    /// Signal numbers depend on the platform; 19 is SIGSTOP on Linux for x86 and ARM.
    /// </summary>
    private const int SigStop = 19;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void SecondCopyOnOneFolder_IsRefusedWithItsOwnStatus_BeforeTouchingAFile_AndAKilledFirstLeavesNoStaleLock()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-lock-").FullName;
        using var first = new Process
        {
            StartInfo = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { DesktopProcess.Dll(), "--headless", "--autoplay", "--scene", "RunnerGamePlay", "--seconds", "36000", "--data-dir", dir },
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            },
        };
        try
        {
            first.Start();
            first.StandardInput.Close();
            // Its first line comes once it holds the folder and has opened the log.
            Assert.NotNull(first.StandardOutput.ReadLine());
            // Left running without an await: it drains the redirected output so that the child
            // cannot block on a full pipe.
            first.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            // A stopped process keeps its lock but can no longer write its log, so a difference
            // between the two listings could not come from it.
            Assert.Equal(0, Kill(first.Id, SigStop));
            string before = Listing(dir);

            DesktopProcess.Result second = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--seconds", "1", "--data-dir", dir }, dir, Timeout);

            Assert.True(second.ExitCode == 5, "exit code " + second.ExitCode + "\n" + second.Output);
            Assert.Equal("the game is already running with the data folder " + dir, second.Output.Trim());
            Assert.Equal(before, Listing(dir));

            first.Kill();
            first.WaitForExit();
            DesktopProcess.Result third = DesktopProcess.Run(
                "dotnet", new[] { DesktopProcess.Dll(), "--headless", "--seconds", "1", "--data-dir", dir }, dir, Timeout);
            Assert.True(third.ExitCode == 0, "exit code " + third.ExitCode + "\n" + third.Output);
        }
        finally
        {
            // Reached with the first process still alive when a check above fails; it must be gone
            // before its folder is deleted.
            if (!first.HasExited)
            {
                first.Kill();
                first.WaitForExit();
            }

            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every entry with its size and times to the tick: a file read, written or made shows here.</summary>
    private static string Listing(string dir) => string.Join('\n', new DirectoryInfo(dir).EnumerateFileSystemInfos()
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .Select(f => f.Name + " " + (f is FileInfo file ? file.Length : 0) + " " + f.LastWriteTimeUtc.Ticks + " " + f.LastAccessTimeUtc.Ticks));

    /// <summary>
    /// Process offers no way to send SIGSTOP, hence the direct call. It returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
