/*
 * Locates the desktop build from the folder the tests run in, and runs programs as child processes
 * for the tests. Run starts the child, gathers both its output streams into one buffer through
 * Append, waits for the end or the timeout, and returns the exit code with the text from Snapshot.
 * The readers work on other threads, so the buffer is only touched under its own lock.
 */
using System.Diagnostics;
using System.Text;

namespace Velmora.Tests.Window;

/// <summary>Finds the built desktop program and runs it as a child process, collecting what it prints.</summary>
internal static class DesktopProcess
{
    /// <summary>The program's dll in this test's configuration; the test project builds it first.</summary>
    public static string Dll()
    {
        // The tests run from a folder such as bin/Release/net10.0, so the parent's name is the
        // configuration.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        string dll = Path.Combine(RepoRoot(), "src", "Velmora.Desktop", "bin", configuration, "net10.0", "Velmora.Desktop.dll");
        Assert.True(File.Exists(dll), "the desktop program was not found at " + dll);
        return dll;
    }

    /// <summary>
    /// Walks up from the test folder to the first one holding the solution file, and throws if it
    /// passes the drive's root.
    /// </summary>
    public static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Velmora.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (Velmora.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null; the name is tried exactly as given, with no
    /// extension added.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }

    /// <summary>
    /// A run that timed out has ExitCode -1 and an Output that opens with the timeout message.
    /// </summary>
    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs a program to its end; the timeout only guards against a hang, it measures nothing.</summary>
    /// <param name="environment">Variables to set for the child, a null value removing one.</param>
    public static Result Run(string file, string[] args, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The child's environment starts as a copy of this process's, so variables not listed here
        // are inherited.
        foreach (KeyValuePair<string, string?> v in environment ?? new Dictionary<string, string?>())
        {
            if (v.Value == null)
            {
                psi.Environment.Remove(v.Key);
            }
            else
            {
                psi.Environment[v.Key] = v.Value;
            }
        }

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(output, e.Data);
        p.ErrorDataReceived += (_, e) => Append(output, e.Data);
        p.Start();
        // A child that reads its input gets end of file at once instead of waiting for the
        // timeout.
        p.StandardInput.Close();
        // Both streams are read while the child runs, since a full pipe would block it and it
        // would never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, "timed out after " + timeout.TotalSeconds + " s\n" + Snapshot(output));
        }

        // Lets the asynchronous readers drain what is left.
        p.WaitForExit();
        return new Result(p.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder sb, string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null)
        {
            return;
        }

        lock (sb)
        {
            sb.AppendLine(line);
        }
    }

    private static string Snapshot(StringBuilder sb)
    {
        lock (sb)
        {
            return sb.ToString();
        }
    }
}
