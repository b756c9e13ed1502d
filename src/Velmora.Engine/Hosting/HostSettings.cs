namespace Velmora.Engine.Hosting;

/// <summary>How long a host runs a game and what it records: the same for a window and a headless run, whatever the game.</summary>
/// <remarks>Times count the game clock's unscaled seconds, which stand still while a window is unfocused.</remarks>
public sealed record HostSettings
{
    /// <summary>Quit after this many seconds, or run until the window closes or the game quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// A window's fixed frame rate: each frame advances 1/FrameRate s of game time instead of the wall clock's frame
    /// time, so a seeded run replays exactly. Null follows the wall clock. A headless host always steps the frame time
    /// it was made with.
    /// </summary>
    public float? FrameRate { get; init; }

    /// <summary>Game time each frame advances by, or null to follow the wall clock.</summary>
    public float? FixedFrameTime => FrameRate is float fps ? 1f / fps : null;

    /// <summary>PNG screenshots to save and when (window runs); paths absolute or relative to the working folder.</summary>
    public IReadOnlyList<TimedScreenshot> Screenshots { get; init; } = Array.Empty<TimedScreenshot>();

    /// <summary>
    /// Frames whose draws a window run writes out as a <see cref="Rendering.FrameDump"/> (for the benchmark's replay)
    /// and when: the frame that a screenshot at the same time shows.
    /// </summary>
    public IReadOnlyList<TimedScreenshot> FrameDumps { get; init; } = Array.Empty<TimedScreenshot>();

    /// <summary>Collect frame times and allocations (a window's frame rate is then uncapped) and log the figures at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Draw every mesh with its own call, as the reference picture the batched drawing must match.</summary>
    public bool Unbatched { get; init; }
}
