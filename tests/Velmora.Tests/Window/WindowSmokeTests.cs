using System.Diagnostics;
using System.Text;

namespace Velmora.Tests.Window;

/// <summary>Runs the built desktop program in a real window under Xvfb and checks the screenshot it saves.</summary>
public class WindowSmokeTests
{
    /// <summary>Generous: a cold start under software GL, not a timing check.</summary>
    private static readonly TimeSpan _exitTimeout = TimeSpan.FromSeconds(120);

    private static readonly TimeSpan _buildTimeout = TimeSpan.FromSeconds(280);

    [Fact]
    public void WindowRun_WithScreenshot_ExitsCleanlyAndSavesAPicture()
    {
        string? xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is missing: install Debian's xvfb and xauth packages (the CI script does).");
        string desktopDll = BuiltDesktop();
        string dir = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shot.png");

            RunResult run = Run(
                xvfbRun!,
                new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", desktopDll, "--seconds", "1.5", "--screenshot", "1", shot, "--data-dir", dir },
                RepoRoot(),
                _exitTimeout);

            Assert.True(run.ExitCode == 0, "the window run exited with " + run.ExitCode + "\n" + run.Output);
            Assert.True(File.Exists(shot), "no screenshot was saved\n" + run.Output);
            Assert.Contains("screenshot saved to " + shot, File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
            PngImage png = PngImage.Read(shot);
            Assert.Equal(png.Width * 16, png.Height * 9, 16f);
            Assert.True(DistinctColors(png) >= 32, "the screenshot has only " + DistinctColors(png) + " colours");
            Assert.True(MiddleDeviation(png) > 4.0, "the middle of the screenshot is nearly flat (deviation " + MiddleDeviation(png) + ")");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int DistinctColors(PngImage png)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                (byte r, byte g, byte b, _) = png.Pixel(x, y);
                seen.Add(r << 16 | g << 8 | b);
            }
        }

        return seen.Count;
    }

    /// <summary>Standard deviation of brightness over the middle half of the picture.</summary>
    private static double MiddleDeviation(PngImage png)
    {
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = png.Height / 4; y < png.Height * 3 / 4; y++)
        {
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++)
            {
                (byte r, byte g, byte b, _) = png.Pixel(x, y);
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += l;
                sumSq += l * l;
                n++;
            }
        }

        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    /// <summary>Builds the desktop program in this test's configuration (a no-op when it is up to date) and returns its dll.</summary>
    private static string BuiltDesktop()
    {
        string root = RepoRoot();
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        string project = Path.Combine(root, "src", "Velmora.Desktop");
        RunResult build = Run(
            "dotnet",
            new[] { "build", project, "-c", configuration, "-nologo", "-v", "q", "-nodeReuse:false", "--disable-build-servers" },
            root,
            _buildTimeout);
        Assert.True(build.ExitCode == 0, "building the desktop program failed\n" + build.Output);
        string dll = Path.Combine(project, "bin", configuration, "net10.0", "Velmora.Desktop.dll");
        Assert.True(File.Exists(dll), "the desktop program was not found at " + dll);
        return dll;
    }

    private static string RepoRoot()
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

    private static string? FindOnPath(string name)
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

    private sealed record RunResult(int ExitCode, string Output);

    private static RunResult Run(string file, string[] args, string workingDirectory, TimeSpan timeout)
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

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(output, e.Data);
        p.ErrorDataReceived += (_, e) => Append(output, e.Data);
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new RunResult(-1, "timed out after " + timeout.TotalSeconds + " s\n" + Snapshot(output));
        }

        // Lets the asynchronous readers drain what is left.
        p.WaitForExit();
        return new RunResult(p.ExitCode, Snapshot(output));
    }

    private static void Append(StringBuilder sb, string? line)
    {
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
