/*
 * Runs the desktop program as its own process to check the icon files it writes and how a window
 * start behaves with and without usable OpenGL. The icon test decodes the images with PngImage and
 * samples a few pixels. The window tests need a virtual X display, started through xvfb-run or
 * VirtualDisplay, and read velmora.log to see what happened. The last test needs no process: it
 * calls RaylibLog.IsContextFailure on sample messages directly.
 */
using Velmora.Engine.Raylib;

namespace Velmora.Tests.Window;

/// <summary>What a player's download needs from the program: its icon files, and a window start that fails in one line.</summary>
public class ReleaseStartTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void WriteIcons_WritesEachSize_AsTheBallOnAClearCorneredSquare()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-icons-").FullName;
        try
        {
            DesktopProcess.Result run = DesktopProcess.Run("dotnet", new[] { DesktopProcess.Dll(), "--write-icons", dir }, dir, Timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
            foreach (int size in new[] { 256, 128, 48 })
            {
                PngImage png = PngImage.Read(Path.Combine(dir, "velmora-" + size + ".png"));
                Assert.Equal((size, size), (png.Width, png.Height));
                // Opposite corners must be fully transparent, which a plain filled square would
                // fail.
                Assert.Equal(0, png.Pixel(0, 0).A);
                Assert.Equal(0, png.Pixel(size - 1, size - 1).A);
                (byte r, byte g, byte b, byte a) ball = png.Pixel(size / 2, size / 2);
                (byte r, byte g, byte b, byte a) sky = png.Pixel(size / 2, size / 10);
                // Two samples on the vertical middle line are compared, at (24, 24) and (24, 4)
                // for size 48. Different colours show that something is drawn at the centre and
                // not just a background.
                Assert.Equal(255, ball.a);
                Assert.NotEqual((sky.r, sky.g, sky.b), (ball.r, ball.g, ball.b));
            }

            byte[] ico = File.ReadAllBytes(Path.Combine(dir, "velmora.ico"));
            // The start of an ICO file is three little-endian 16-bit numbers: 0, then 1 for an
            // icon, then the number of images, here 3 like the sizes above.
            Assert.Equal(new byte[] { 0, 0, 1, 0, 3, 0 }, ico[..6]);
            // Three PNG files and the ICO make four, so the run must not leave a log or anything
            // else in the folder.
            Assert.Equal(4, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WindowStart_ShowsTheFirstFrame_BeforeTheSoundDeviceIsOpened()
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        // A missing tool fails the test rather than skipping it, so a machine without it cannot
        // pass unnoticed.
        Assert.True(xvfbRun != null, "xvfb-run is missing: install Debian's xvfb and xauth packages (the CI script does).");
        string dir = Directory.CreateTempSubdirectory("velmora-first-").FullName;
        try
        {
            // With -a, xvfb-run looks for a free display number, so parallel runs do not collide;
            // the text after -s is a single argument holding the server's own options.
            DesktopProcess.Result run = DesktopProcess.Run(
                xvfbRun!,
                new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.Dll(), "--bench", "--seconds", "0.3", "--data-dir", dir },
                DesktopProcess.RepoRoot(),
                Timeout);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.Output);
            string log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
            // The order of events is read from positions in the log text, so the line about the
            // first frame must be present before the comparison below means anything.
            int shown = log.IndexOf("bench: first frame shown", StringComparison.Ordinal);
            Assert.True(shown >= 0, log);
            // Without a sound card (a CI machine) the device's opening leaves its line; with one it says nothing.
            int silent = log.IndexOf("no sound device; running silent", StringComparison.Ordinal);
            Assert.True(silent < 0 || silent > shown, log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WindowStart_WithoutOpenGl33_SaysSoOnceAndExitsWithSeven()
    {
        string dir = Directory.CreateTempSubdirectory("velmora-nogl-").FullName;
        try
        {
            // Mesa then offers OpenGL 2.1 only, as an old driver would.
            DesktopProcess.Result run = VirtualDisplay.Run(
                new[] { "dotnet", DesktopProcess.Dll(), "--seconds", "1", "--data-dir", dir },
                Timeout,
                new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

            // This code differs from the 3 expected when no display can be opened, so a caller can
            // tell the two failures apart.
            Assert.True(run.ExitCode == 7, "exit code " + run.ExitCode + "\n" + run.Output);
            string line = "the graphics driver offers no OpenGL 3.3";
            // Other lines are allowed here, as the graphics libraries may print their own; only
            // this message must appear exactly once.
            Assert.Single(run.Output.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
            Assert.Contains(line, File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The third row shows that the GLFW prefix alone is not enough: a display that cannot be
    /// opened is a different failure and must not be reported as missing OpenGL.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65542 Description: WGL: The driver does not appear to support OpenGL", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    public void ContextFailure_IsTheWindowLayersOwnWordsForNoOpenGl(string message, bool failure) =>
        Assert.Equal(failure, RaylibLog.IsContextFailure(message));
}
