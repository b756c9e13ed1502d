/*
 * Four tests launch the desktop program as a separate process and judge it only by what it leaves
 * behind: its exit code, its output, PNG pictures, frame dumps and the log velmora.log. Each test
 * makes its own temporary folder, passes it as --data-dir so that the log lands there, and deletes
 * it in a finally block. Three of them go through VirtualDisplay.Run, which brings up a display
 * per command; the banner test calls xvfb-run directly. Files are read only after the process has
 * ended, so the checks see finished output. DistinctColors and MiddleDeviation reduce a picture to
 * numbers, because the rendered pixels are held to thresholds and not compared with a stored
 * image.
 */
namespace Velmora.Tests.Window;

/// <summary>Runs the built desktop program in a real window under Xvfb and checks the screenshot it saves.</summary>
public class WindowSmokeTests
{
    /// <summary>Generous: a cold start under software GL, not a timing check.</summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void WindowRun_WithScreenshot_ExitsCleanlyAndSavesAPicture()
    {
        string desktopDll = DesktopProcess.Dll();
        string dir = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shot.png");

            // The run length (1.5 s) has to stay longer than the screenshot time (1 s), or the
            // program would end before the picture is due.
            DesktopProcess.Result run = VirtualDisplay.Run(
                new[] { "dotnet", desktopDll, "--seconds", "1.5", "--screenshot", "1", shot, "--data-dir", dir },
                ExitTimeout);

            Assert.True(run.ExitCode == 0, "the window run exited with " + run.ExitCode + "\n" + run.Output);
            Assert.True(File.Exists(shot), "no screenshot was saved\n" + run.Output);
            Assert.Contains("screenshot saved to " + shot, File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
            PngImage png = PngImage.Read(shot);
            // Cross-multiplied check for a 9:16 portrait picture: 540 x 960 gives 8640 on both
            // sides. The tolerance of 16 equals one pixel of width, so rounding in the window size
            // passes.
            Assert.Equal(png.Width * 16, png.Height * 9, 16f);
            // A blank or single-colour frame is still a valid PNG, so the file's existence proves
            // little. The colour count rules out an empty picture, and the deviation below rules
            // out one with detail only around its edges.
            Assert.True(DistinctColors(png) >= 32, "the screenshot has only " + DistinctColors(png) + " colours");
            Assert.True(MiddleDeviation(png) > 4.0, "the middle of the screenshot is nearly flat (deviation " + MiddleDeviation(png) + ")");
        }
        finally
        {
            // Runs after a failed assertion too, taking the picture and the log with it. That is
            // why the messages above carry the program's output.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WindowRun_TakesEveryScreenshotAndFrameDump_AndExitsWithFourWhenOneCannotBeWritten()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-shots-").FullName;
        try
        {
            // The late shot is passed first on the command line although it is due last, so the
            // order found in the log shows that shots follow their times and not their arguments.
            string late = Path.Combine(dir, "late.png");
            string early = Path.Combine(dir, "early.png");
            // No ordinary file can be created under /proc, whatever the user's rights, so this
            // write fails for root as well. Its time, 0.8 s, lies between the two good shots,
            // which shows that a failure does not stop the later one.
            const string unwritable = "/proc/velmora-shot.png";
            string dump = Path.Combine(dir, "frame.vfd");
            const string unwritableDump = "/proc/velmora-frame.vfd";

            DesktopProcess.Result run = VirtualDisplay.Run(
                new[]
                {
                    "dotnet", DesktopProcess.Dll(), "--seconds", "1.2",
                    "--screenshot", "1", late, "--screenshot", "0.5", early, "--screenshot", "0.8", unwritable, "--data-dir", dir,
                    "--dump-frame", "0.5", dump, "--dump-frame", "0.7", unwritableDump,
                },
                ExitTimeout);

            string log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
            Assert.True(run.ExitCode == 4, "the window run exited with " + run.ExitCode + "\n" + run.Output);
            Assert.True(File.Exists(early) && File.Exists(late), "a screenshot is missing\n" + run.Output);
            int savedEarly = log.IndexOf("screenshot saved to " + early, StringComparison.Ordinal);
            int failed = log.IndexOf("screenshot could not be written to " + unwritable, StringComparison.Ordinal);
            int savedLate = log.IndexOf("screenshot saved to " + late, StringComparison.Ordinal);
            // IndexOf gives -1 for a missing line. Requiring the first index to be at least 0 and
            // each next one to be larger proves both that all three lines are present and that
            // they come in the order 0.5, 0.8, 1 s.
            Assert.True(savedEarly >= 0 && failed > savedEarly && savedLate > failed, log);
            Assert.Contains("frame dump could not be written to " + unwritableDump, log, StringComparison.Ordinal);
            // The splash's frame, as the renderer drew it: the window's size, a clear, and its HUD's draws.
            Engine.Rendering.FrameDump frame = Engine.Rendering.FrameDump.Read(dump);
            Assert.Equal((540, 960), (frame.Width, frame.Height));
            Assert.Equal(Engine.Rendering.FrameOp.Clear, frame.Commands[0].Op);
            Assert.Contains(frame.Commands, c => c.Op == Engine.Rendering.FrameOp.Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void FrameDumpedUnderTheBanner_HoldsTheBandsClearsClipViewportAndTransform()
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is missing: install Debian's xvfb and xauth packages (the CI script does).");
        string dir = Directory.CreateTempSubdirectory("velmora-band-").FullName;
        try
        {
            string dump = Path.Combine(dir, "band.vfd");

            // With every load filled, the ads scene's banner is up from its first frames.
            DesktopProcess.Result run = DesktopProcess.Run(
                xvfbRun!,
                new[]
                {
                    "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.Dll(), "--scene", "Ads", "--ads", "fill",
                    "--fps", "60", "--seconds", "0.6", "--dump-frame", "0.4", dump, "--data-dir", dir,
                },
                DesktopProcess.RepoRoot(),
                ExitTimeout);

            Assert.True(run.ExitCode == 0, "the window run exited with " + run.ExitCode + "\n" + run.Output);
            Engine.Rendering.FrameDump frame = Engine.Rendering.FrameDump.Read(dump);
            List<Engine.Rendering.FrameCommand> steps = frame.Commands;
            string all = string.Join(" ", steps.Select(c => c.Op));
            // The count comes first so that the fixed indexes used here and below stay in range;
            // the joined list of operations is the failure message.
            Assert.True(steps.Count > 8 && steps[1].Op == Engine.Rendering.FrameOp.Scissor, all);

            // Bars black, then the band alone cleared to the sky: a band along the top with bars beside it.
            Assert.Equal(
                [Engine.Rendering.FrameOp.Clear, Engine.Rendering.FrameOp.Scissor, Engine.Rendering.FrameOp.Clear, Engine.Rendering.FrameOp.EndScissor],
                steps.Take(4).Select(c => c.Op));
            Assert.Equal(Engine.Rendering.FrameDump.Pack(0, 0, 0, 255), steps[0].Ints[0]);
            int[] band = steps[1].Ints;
            // The scissor's numbers are x, y, width and height, with y counted from the top. Equal
            // bars on both sides mean width = frame width - 2 * x: in a frame 540 wide, x = 60
            // requires a width of 420.
            Assert.True(band[0] > 0 && band[1] == 0 && band[2] == frame.Width - 2 * band[0] && band[3] < frame.Height, string.Join(",", band));

            // The 3D pass in the band (GL counts rows from the bottom), then the whole target again.
            int[][] viewports = steps.Where(c => c.Op == Engine.Rendering.FrameOp.Viewport).Select(c => c.Ints).ToArray();
            Assert.Equal(2, viewports.Length);
            // The band touches the top, so its lower edge in GL's rows is frame height - band
            // height: a band 800 high in a frame of 960 starts at row 160.
            Assert.Equal([band[0], frame.Height - band[3], band[2], band[3]], viewports[0]);
            Assert.Equal([0, 0, frame.Width, frame.Height], viewports[1]);

            // It goes to the driver in parts, the last at once after it, so a software rasteriser draws its pixels while
            // the rest of the frame is made; nothing of the 2D pass is flushed before the swap.
            int flush = steps.FindLastIndex(c => c.Op == Engine.Rendering.FrameOp.Viewport) + 1;
            Assert.Equal(Engine.Rendering.FrameOp.Flush, steps[flush].Op);
            Assert.Equal(flush, steps.FindLastIndex(c => c.Op == Engine.Rendering.FrameOp.Flush));
            int scene = steps.FindIndex(c => c.Op == Engine.Rendering.FrameOp.BeginScene);
            Assert.True(steps.FindIndex(c => c.Op == Engine.Rendering.FrameOp.Flush) > scene, all);
            Assert.True(steps.Count(c => c.Op == Engine.Rendering.FrameOp.Flush) <= Engine.Rendering.RenderList.OpaqueParts, all);

            // The game's canvases go into the band clipped to it; the banner's own strip comes after, on the screen.
            int into = steps.FindIndex(c => c.Op == Engine.Rendering.FrameOp.PushTransform);
            Assert.True(into > 0 && steps[into - 1].Op == Engine.Rendering.FrameOp.Scissor, all);
            Assert.Equal(band, steps[into - 1].Ints);
            float[] move = steps[into].Floats;
            // The transform is in canvas units, 1080 across the frame, and this factor turns them
            // into pixels. With a frame 540 wide it is 0.5, so a band at x = 60 and 420 wide needs
            // an offset of 120 and a scale of about 0.778 (1080 * 0.778 * 0.5 = 420).
            float toTarget = frame.Width / 1080f;
            Assert.Equal(band[0], move[0] * toTarget, 1f);
            Assert.Equal(band[2], 1080f * move[2] * toTarget, 1f);
            Assert.Equal(move[2], move[3]);
            // The search starts at the push, skipping the EndScissor of the earlier band clear.
            // Requiring more than one step's distance means that something was drawn inside the
            // clip, and text found after the pop was drawn outside the band's transform.
            int outOf = steps.FindIndex(into, c => c.Op == Engine.Rendering.FrameOp.EndScissor);
            Assert.True(outOf > into + 1 && steps[outOf + 1].Op == Engine.Rendering.FrameOp.PopTransform, all);
            Assert.Contains(steps.Skip(outOf + 2), c => c.Op == Engine.Rendering.FrameOp.Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void RunFrame_ShowsFloorDownToTheBottomOfThePicture_AndRaylibSpeaksThroughTheGameLog()
    {
        string desktopDll = DesktopProcess.Dll();
        string dir = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        try
        {
            string shot = Path.Combine(dir, "run.png");
            string script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, "0.3 click PlayButton\n");
            // A folder where the second picture should go makes raylib's file writer complain.
            string blocked = Directory.CreateDirectory(Path.Combine(dir, "blocked.png")).FullName;

            DesktopProcess.Result run = VirtualDisplay.Run(
                new[] { "dotnet", desktopDll, "--scene", "RunnerGamePlay", "--input", script, "--seconds", "2.2", "--screenshot", "1.6", shot, "--data-dir", dir },
                ExitTimeout);
            Assert.True(File.Exists(shot), "no screenshot was saved\n" + run.Output);

            // The lower third shows the floor close to the camera: it must not burn out to the white of the day sky.
            PngImage png = PngImage.Read(shot);
            int white = 0, all = 0;
            for (int y = png.Height * 2 / 3; y < png.Height; y += 2)
            {
                for (int x = 0; x < png.Width; x += 2)
                {
                    (byte r, byte g, byte b, _) = png.Pixel(x, y);
                    white += r >= 250 && g >= 250 && b >= 250 ? 1 : 0;
                    all++;
                }
            }

            // Every second pixel of every second row is counted. A 540 x 960 picture gives 160
            // rows of 270 samples, 43200 in all, so fewer than 10800 may be near white (each
            // channel at least 250).
            Assert.True(white < all / 4, $"{white * 100 / all} % of the lower third is blank white");

            DesktopProcess.Result failing = VirtualDisplay.Run(
                new[] { "dotnet", desktopDll, "--seconds", "0.6", "--screenshot", "0.3", blocked, "--data-dir", dir },
                ExitTimeout);
            // Only line starts are matched: raylib's own console format begins with the level,
            // while the same message passed through the game's log carries the prefix checked
            // next.
            Assert.DoesNotContain(failing.Output.Split('\n'), static l => l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
            Assert.Contains("raylib warning: FILEIO:", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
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
                // Packs the channels into one integer so that equal colours collide in the set:
                // (255, 128, 0) becomes 0xFF8000. Alpha is left out, so pixels differing only in
                // transparency count once.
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
                // Rec. 601 luma weights, which add up to 1, so the brightness stays within 0 to
                // 255 and the deviation is on that same scale.
                double l = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += l;
                sumSq += l * l;
                n++;
            }
        }

        double mean = sum / n;
        // Variance as the mean of the squares minus the square of the mean: half the pixels at 0
        // and half at 10 give 50 - 25 = 25, a deviation of 5, just above the limit of 4. On a flat
        // picture rounding can push the difference slightly below zero, and without Math.Max the
        // root would then be NaN.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }
}
