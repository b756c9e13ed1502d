/*
 * Feeds word arrays to CommandLine.Parse and checks either the options it returns or the message
 * it gives in the out parameter. Good input yields an object and a null error, bad input a null
 * object and a text. One test carries the options on through ForHost to the settings the window
 * host receives.
 */
using Velmora.Desktop;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Screenshot_GivenMoreThanOnce_KeepsEveryOneInOrder()
    {
        // The times run 2, 0.5, 2, so a list sorted by time, or keyed by it, would fail.
        CommandLine? o = CommandLine.Parse(new[] { "--screenshot", "2", "b.png", "--screenshot", "0.5", "a.png", "--screenshot", "2", "c.png" }, out string? error);

        Assert.Null(error);
        Assert.Equal(
            new[] { new TimedScreenshot(2, "b.png"), new TimedScreenshot(0.5, "a.png"), new TimedScreenshot(2, "c.png") },
            o!.Screenshots);
    }

    [Fact]
    public void DumpFrame_GivenMoreThanOnce_ReachesTheWindowHostBesideTheScreenshots()
    {
        CommandLine? o = CommandLine.Parse(new[] { "--dump-frame", "4", "a.vfd", "--screenshot", "4", "a.png", "--dump-frame", "1.5", "b.vfd" }, out string? error);

        Assert.Null(error);
        HostSettings host = o!.ForHost(headless: false);
        // Both options store TimedScreenshot values and share time 4, so they must land in
        // separate lists.
        Assert.Equal(new[] { new TimedScreenshot(4, "a.vfd"), new TimedScreenshot(1.5, "b.vfd") }, host.FrameDumps);
        Assert.Equal(new[] { new TimedScreenshot(4, "a.png") }, host.Screenshots);
    }

    [Theory]
    [InlineData("--dump-frame", "--dump-frame needs a value")]
    [InlineData("--dump-frame -1 a.vfd", "--dump-frame needs a number from 0 to 10000000, not \"-1\"")]
    [InlineData("--dump-frame 2", "--dump-frame needs a value")]
    public void DumpFrame_WithABadValue_SaysWhat(string args, string message)
    {
        // "--dump-frame 2" splits into two words: the number is there but the path is not, which
        // gives the same message as no value at all.
        Assert.Null(CommandLine.Parse(args.Split(' '), out string? error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(new string[0], false, 60f)]
    [InlineData(new[] { "--fps", "30" }, true, 30f)]
    [InlineData(new[] { "--fps", "60" }, true, 60f)]
    public void Fps_IsMarkedGiven_OnlyWhenOnTheCommandLine(string[] args, bool given, float fps)
    {
        CommandLine? o = CommandLine.Parse(args, out string? error);

        Assert.True(o != null, error);
        // 60 is also the default, so Fps alone cannot tell a given 60 from none.
        Assert.Equal(given, o!.FpsGiven);
        Assert.Equal(fps, o.Fps);
    }

    [Fact]
    public void Unbatched_IsOffUnlessAsked()
    {
        Assert.False(CommandLine.Parse(Array.Empty<string>(), out _)!.Unbatched);
        Assert.True(CommandLine.Parse(new[] { "--unbatched" }, out _)!.Unbatched);
    }
}
