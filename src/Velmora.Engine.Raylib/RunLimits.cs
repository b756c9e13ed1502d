using Velmora.Engine.Hosting;

namespace Velmora.Engine.Raylib;

/// <summary>How long a window run lasts and what it records: screenshots at given times, frame-time figures.</summary>
/// <remarks>Times count the game clock's unscaled seconds, which stand still while the window is unfocused.</remarks>
public sealed class RunLimits
{
    /// <summary>Quit after this many seconds, or run until the window closes or the game quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG screenshots to save and when; paths absolute or relative to the working folder.</summary>
    public IReadOnlyList<TimedScreenshot> Screenshots { get; init; } = Array.Empty<TimedScreenshot>();

    /// <summary>Collect frame times and allocations (the frame rate is then uncapped) and log the figures at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Game time each frame advances by, instead of the wall clock's frame time; null follows the wall clock.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Draw every mesh with its own call, as the reference picture the batched drawing must match.</summary>
    public bool Unbatched { get; init; }

    public static RunLimits From(GameOptions options) => new()
    {
        Seconds = options.Seconds,
        Screenshots = options.Screenshots,
        Bench = options.Bench,
        FixedFrameTime = options.FpsGiven ? 1f / options.Fps : null,
        Unbatched = options.Unbatched,
    };
}
