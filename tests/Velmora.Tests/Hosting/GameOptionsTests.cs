/*
 * Checks how command-line arguments become options, including the defaults when an argument is
 * absent.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

public class GameOptionsTests
{
    /// <summary>
    /// The first and third cases both end at 60 frames a second, so FpsGiven alone tells a default
    /// from a request.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 60f)]
    [InlineData(new[] { "--fps", "30" }, true, 30f)]
    [InlineData(new[] { "--fps", "60" }, true, 60f)]
    public void Fps_IsMarkedGiven_OnlyWhenOnTheCommandLine(string[] args, bool given, float fps)
    {
        GameOptions? o = GameOptions.Parse(args, out string? error);

        Assert.True(o != null, error);
        Assert.Equal(given, o!.FpsGiven);
        Assert.Equal(fps, o.Fps);
    }

    [Fact]
    public void Unbatched_IsOffUnlessAsked()
    {
        Assert.False(GameOptions.Parse(Array.Empty<string>(), out _)!.Unbatched);
        Assert.True(GameOptions.Parse(new[] { "--unbatched" }, out _)!.Unbatched);
    }
}
