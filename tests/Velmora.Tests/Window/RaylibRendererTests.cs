namespace Velmora.Tests.Window;

/// <summary>
/// The batched drawing shows the same picture as drawing every mesh on its own: the desktop program runs a seeded,
/// fixed-step window run both ways under Xvfb and the two screenshots are compared pixel by pixel.
/// </summary>
public class RaylibRendererTests
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(120);

    /// <summary>A channel may differ by this much before the pixel counts as different (edge rounding).</summary>
    private const int ChannelTolerance = 32;

    /// <summary>Share of pixels that may differ beyond the tolerance: single pixels along triangle edges.</summary>
    private const double DifferingShare = 0.001;

    /// <summary>Moments of a seeded autoplay run: the start of the run, and later with shadows, pickups and bursts.</summary>
    private static readonly string[] Moments = { "4", "9.5" };

    [Fact]
    public void BatchedDrawing_ShowsTheSamePictureAsOneDrawPerMesh()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-batch-").FullName;
        try
        {
            string[] batched = Screenshots(dir, "batched");
            string[] single = Screenshots(dir, "single", "--unbatched");

            for (int i = 0; i < Moments.Length; i++)
            {
                PngImage a = PngImage.Read(batched[i]);
                PngImage b = PngImage.Read(single[i]);
                Assert.Equal(b.Width, a.Width);
                Assert.Equal(b.Height, a.Height);
                (int differing, double meanDifference) = Compare(a, b);
                int pixels = a.Width * a.Height;
                Assert.True(
                    differing <= pixels * DifferingShare && meanDifference < 0.25,
                    "at " + Moments[i] + " s " + differing + " of " + pixels + " pixels differ by more than " + ChannelTolerance
                    + " (mean difference " + meanDifference + ")");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>One seeded, fixed-step window run that saves a screenshot at each moment; gives their paths.</summary>
    private static string[] Screenshots(string dir, string name, params string[] extra)
    {
        string data = Path.Combine(dir, name);
        var args = new List<string>
        {
            "dotnet", DesktopProcess.Dll(),
            "--scene", "RunnerGamePlay", "--autoplay", "--seed", "7", "--fps", "60",
            "--seconds", Moments[^1], "--data-dir", data,
        };
        string[] shots = Moments.Select(t => Path.Combine(dir, name + "-" + t + ".png")).ToArray();
        for (int i = 0; i < Moments.Length; i++)
        {
            args.AddRange(new[] { "--screenshot", Moments[i], shots[i] });
        }

        args.AddRange(extra);

        DesktopProcess.Result run = VirtualDisplay.Run(args.ToArray(), ExitTimeout);

        Assert.True(run.ExitCode == 0, "the " + name + " window run exited with " + run.ExitCode + "\n" + run.Output);
        foreach (string shot in shots)
        {
            Assert.True(File.Exists(shot), "the " + name + " run saved no screenshot " + shot + "\n" + run.Output);
        }

        return shots;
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
