namespace Velmora.Tests.Window;

/// <summary>
/// The batched drawing shows the same picture as drawing every mesh on its own: the desktop program runs a seeded,
/// fixed-step window run both ways under Xvfb and the two screenshots are compared pixel by pixel.
/// </summary>
public class RaylibRendererTests
{
    private static readonly TimeSpan _exitTimeout = TimeSpan.FromSeconds(120);

    /// <summary>A channel may differ by this much before the pixel counts as different (edge rounding).</summary>
    private const int ChannelTolerance = 32;

    /// <summary>Share of pixels that may differ beyond the tolerance: single pixels along triangle edges.</summary>
    private const double DifferingShare = 0.005;

    [Theory]
    [InlineData("RunnerGamePlay", "4")]
    [InlineData("RunnerGamePlay", "9.5")]
    public void BatchedDrawing_ShowsTheSamePictureAsOneDrawPerMesh(string scene, string at)
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is missing: install Debian's xvfb and xauth packages (the CI script does).");
        string dir = Directory.CreateTempSubdirectory("velmora-batch-").FullName;
        try
        {
            PngImage batched = Screenshot(xvfbRun!, dir, "batched", scene, at);
            PngImage single = Screenshot(xvfbRun!, dir, "single", scene, at, "--unbatched");

            Assert.Equal(single.Width, batched.Width);
            Assert.Equal(single.Height, batched.Height);
            (int differing, double meanDifference) = Compare(batched, single);
            int pixels = batched.Width * batched.Height;
            Assert.True(
                differing <= pixels * DifferingShare && meanDifference < 1.0,
                differing + " of " + pixels + " pixels differ by more than " + ChannelTolerance + " (mean difference " + meanDifference + ")");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static PngImage Screenshot(string xvfbRun, string dir, string name, string scene, string at, params string[] extra)
    {
        string shot = Path.Combine(dir, name + ".png");
        string data = Path.Combine(dir, name);
        var args = new List<string>
        {
            "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.Dll(),
            "--scene", scene, "--autoplay", "--seed", "7", "--fps", "60",
            "--seconds", at, "--screenshot", at, shot, "--data-dir", data,
        };
        args.AddRange(extra);

        DesktopProcess.Result run = DesktopProcess.Run(xvfbRun, args.ToArray(), DesktopProcess.RepoRoot(), _exitTimeout);

        Assert.True(run.ExitCode == 0, "the " + name + " window run exited with " + run.ExitCode + "\n" + run.Output);
        Assert.True(File.Exists(shot), "the " + name + " run saved no screenshot\n" + run.Output);
        return PngImage.Read(shot);
    }

    /// <summary>Pixels whose largest channel difference passes the tolerance, and the mean of that difference.</summary>
    private static (int Differing, double Mean) Compare(PngImage a, PngImage b)
    {
        int differing = 0;
        long sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                (byte r1, byte g1, byte b1, _) = a.Pixel(x, y);
                (byte r2, byte g2, byte b2, _) = b.Pixel(x, y);
                int d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                sum += d;
                if (d > ChannelTolerance)
                {
                    differing++;
                }
            }
        }

        return (differing, sum / (double)(a.Width * a.Height));
    }
}
