using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Tests.Window;

/// <summary>
/// A private Xvfb display for a window test, started and stopped here rather than through xvfb-run: Xvfb tells the
/// display it took through a pipe (-displayfd), needs no authority file (-ac), and is stopped with SIGTERM and waited
/// for, so no temporary folder or cookie is left to clean up and the display's own start and end cannot fail a test.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>Generous: Xvfb starts in well under a second; this only guards against a hang.</summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Tries at starting Xvfb: a display number raced for by another starting server is tried again.</summary>
    private const int StartTries = 3;

    private const int SigTerm = 15;

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Runs a command on a display of its own, started for it and stopped after it (whatever it did).</summary>
    public static DesktopProcess.Result Run(string[] command, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using VirtualDisplay display = Start();
        var env = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>())
        {
            ["DISPLAY"] = display.Name,
            ["XAUTHORITY"] = null,
        };
        return DesktopProcess.Run(command[0], command[1..], DesktopProcess.RepoRoot(), timeout, env);
    }

    public static VirtualDisplay Start()
    {
        string? xvfb = DesktopProcess.FindOnPath("Xvfb");
        Assert.True(xvfb != null, "Xvfb is missing: install Debian's xvfb package (the CI script does).");
        string why = "";
        for (int attempt = 0; attempt < StartTries; attempt++)
        {
            VirtualDisplay? display = TryStart(xvfb!, out why);
            if (display != null)
            {
                return display;
            }
        }

        throw new InvalidOperationException("Xvfb did not start: " + why);
    }

    private static VirtualDisplay? TryStart(string xvfb, out string why)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-ac", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        var server = new Process { StartInfo = psi };
        server.Start();
        server.StandardInput.Close();
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        server.BeginErrorReadLine();
        // Xvfb writes the display number once it accepts connections.
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result?.Trim(), out int number))
        {
            why = "";
            return new VirtualDisplay(server, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Stop(server);
        lock (errors)
        {
            why = errors.ToString().Trim();
        }

        server.Dispose();
        return null;
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }

    /// <summary>SIGTERM, so Xvfb removes its socket and lock file, then a wait; a kill only if it hangs.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (server.HasExited)
            {
                return;
            }

            _ = Kill(server.Id, SigTerm);
            if (!server.WaitForExit(10_000))
            {
                server.Kill();
                server.WaitForExit();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
