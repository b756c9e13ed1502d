using System.Diagnostics;
using System.Globalization;

namespace Velmora.Engine.Hosting;

/// <summary>
/// What a run's frames cost, measured and summed up the same way by every host: while benchmarking, the time and the
/// bytes allocated between <see cref="BeginFrame"/> and <see cref="EndFrame"/>, optionally in windows of play; always,
/// the most scene objects and managed heap seen at <see cref="Sample"/>.
/// </summary>
/// <remarks>
/// A frame's span runs on from the end of the last one unless <see cref="BeginFrame"/> marks a later start, so a
/// window measures frame to frame and a headless run just its step. Without benchmarking nothing is timed.
/// </remarks>
public sealed class FrameRecorder
{
    private readonly Log _log;
    private readonly AllocationWindows? _windows;
    private long _startTicks;
    private long _markTicks;
    private long _markAllocated;
    private int _mostObjects;
    private long _mostHeap;

    /// <param name="log">Where the summaries are written.</param>
    /// <param name="bench">Time and weigh every frame; otherwise only <see cref="Sample"/> records anything.</param>
    /// <param name="capacity">Frame times kept exactly (at most <see cref="FrameStats.MaxExactFrames"/>); a longer run's percentiles come from a histogram.</param>
    /// <param name="allocationWindowFrames">Frames per allocation window, or 0 for none.</param>
    public FrameRecorder(Log log, bool bench, int capacity = FrameStats.MaxExactFrames, int allocationWindowFrames = 0)
    {
        _log = log;
        if (bench)
        {
            Stats = new FrameStats(capacity: capacity);
            _windows = allocationWindowFrames > 0 ? new AllocationWindows(allocationWindowFrames) : null;
        }

        _startTicks = Stopwatch.GetTimestamp();
        _markTicks = _startTicks;
        _markAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Whether frames are timed and weighed.</summary>
    public bool Bench => Stats != null;

    /// <summary>The frame figures, or null when not benchmarking.</summary>
    public FrameStats? Stats { get; }

    /// <summary>Steady frames recorded (warm-up frames left out).</summary>
    public int SteadyFrames => Stats?.Count ?? 0;

    /// <summary>Starts the run's wall clock here, for <see cref="WriteSpeedSummary"/>.</summary>
    public void Start() => _startTicks = Stopwatch.GetTimestamp();

    /// <summary>Starts the next frame's span now.</summary>
    public void BeginFrame()
    {
        if (Stats == null)
        {
            return;
        }

        _markAllocated = GC.GetAllocatedBytesForCurrentThread();
        _markTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Records the frame since the last mark; true when it counted as a steady frame.</summary>
    public bool EndFrame(Game game)
    {
        if (Stats == null)
        {
            return false;
        }

        long ticks = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_markTicks, ticks).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _markAllocated;
        Stats.Add(ms, allocated);
        _windows?.Add(allocated, game.Scenes.LoadCount);
        _markTicks = ticks;
        // Read again so the next frame is not charged with recording this one.
        _markAllocated = GC.GetAllocatedBytesForCurrentThread();
        return Stats.FramesSeen > Stats.SkipFrames;
    }

    /// <summary>Notes the scene's size and the managed heap: a long run must hold both bounded.</summary>
    public void Sample(Game game)
    {
        _mostObjects = Math.Max(_mostObjects, game.Scene.Objects.Count);
        _mostHeap = Math.Max(_mostHeap, GC.GetTotalMemory(false));
    }

    /// <summary>Logs the frames run, the game time and the peaks sampled beside their values now.</summary>
    public void WriteRunSummary(string what, Game game, long frames)
    {
        _log.Write(string.Format(
            CultureInfo.InvariantCulture,
            "{0}: {1} frames, {2:0.#} s of game time; scene objects at most {3} (at the end {4}); managed heap at most {5:0.0} MB (at the end {6:0.0} MB)",
            what,
            frames,
            game.Clock.Time,
            _mostObjects,
            game.Scene.Objects.Count,
            _mostHeap / 1048576.0,
            GC.GetTotalMemory(false) / 1048576.0));
    }

    /// <summary>Logs the frame-time figures and what holding them costs, when benchmarking.</summary>
    public void WriteFrameSummary(string what)
    {
        if (Stats == null)
        {
            return;
        }

        _log.Write(Stats.Summary(what));
        _log.Write(string.Format(
            CultureInfo.InvariantCulture,
            "bench (statistics): {0:0} KB held for {1} frames, fixed whatever the run's length; percentiles {2}",
            StatisticsBytes / 1024.0,
            Stats.FramesSeen,
            Stats.Exact ? "exact" : "from a histogram, within " + (BoundedQuantiles.RelativeResolution * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %"));
    }

    /// <summary>Bytes the frame figures and allocation windows hold, or 0 when not benchmarking.</summary>
    public long StatisticsBytes => (Stats?.RetainedBytes ?? 0) + (_windows?.RetainedBytes ?? 0);

    /// <summary>Logs the allocation windows' figures, when there are any.</summary>
    public void WriteAllocationSummary(string what)
    {
        if (_windows != null)
        {
            _log.Write(_windows.Summary(what));
        }
    }

    /// <summary>Logs how much faster than real time the game ran since <see cref="Start"/>, when benchmarking.</summary>
    public void WriteSpeedSummary(Game game)
    {
        if (Stats == null)
        {
            return;
        }

        double wall = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        _log.Write(string.Format(
            CultureInfo.InvariantCulture,
            "bench (simulation speed): {0:0.#} s of game time in {1:0.00} s of frames, {2:0}x real time",
            game.Clock.Time,
            wall,
            game.Clock.Time / Math.Max(wall, 1e-9)));
    }
}
