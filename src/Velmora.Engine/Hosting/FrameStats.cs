using System.Globalization;

namespace Velmora.Engine.Hosting;

/// <summary>Frame times and allocations of a run, summed up as median, 99th percentile and maximum over the steady state.</summary>
/// <remarks>
/// Its memory is fixed when it is made, whatever the run's length, and Add never allocates, so recording does not
/// disturb what it measures. The first <see cref="MaxExactFrames"/> frame times are kept exactly; past them the
/// percentiles come from a histogram within <see cref="BoundedQuantiles.RelativeResolution"/> of the exact ones.
/// </remarks>
public sealed class FrameStats
{
    /// <summary>Most frame times kept exactly (about 18 minutes at 60 fps), 8 bytes each.</summary>
    public const int MaxExactFrames = 1 << 16;

    private readonly BoundedQuantiles _milliseconds;
    private double _max;
    private long _allocatedSum;
    private int _allocating;
    private int _count;
    private int _seen;

    /// <summary>Skips the first frames (warm-up: uploads, JIT) and keeps up to <paramref name="capacity"/> frame times exactly.</summary>
    public FrameStats(int skipFrames = 60, int capacity = MaxExactFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(skipFrames);
        SkipFrames = skipFrames;
        _milliseconds = new BoundedQuantiles(Math.Clamp(capacity, 16, MaxExactFrames));
    }

    /// <summary>Frames left out at the start.</summary>
    public int SkipFrames { get; }

    /// <summary>Every frame added, skipped ones included.</summary>
    public int FramesSeen => _seen;

    /// <summary>Steady-state frames recorded.</summary>
    public int Count => _count;

    /// <summary>Whether the percentiles are exact (every steady frame's time is held).</summary>
    public bool Exact => _milliseconds.Exact;

    /// <summary>Bytes the figures hold: fixed when made, whatever the number of frames.</summary>
    public long RetainedBytes => _milliseconds.RetainedBytes;

    /// <summary>Records one frame: its duration and the bytes the measured thread allocated during it.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        // Saturates rather than wrapping in a run of years.
        if (_seen < int.MaxValue)
        {
            _seen++;
        }

        if (_seen <= SkipFrames || _count == int.MaxValue)
        {
            return;
        }

        _milliseconds.Add(milliseconds);
        _max = Math.Max(_max, milliseconds);
        _allocatedSum += allocatedBytes;
        if (allocatedBytes > 0)
        {
            _allocating++;
        }

        _count++;
    }

    /// <summary>The frame time below which a fraction p (0 to 1) of the steady frames lie (nearest rank).</summary>
    public double Percentile(double p) => _milliseconds.Percentile(p);

    public double Median => Percentile(0.5);

    public double Max => _max;

    /// <summary>Mean bytes allocated per steady frame.</summary>
    public double AllocatedPerFrame => _count == 0 ? 0 : _allocatedSum / (double)_count;

    /// <summary>Steady frames that allocated anything at all.</summary>
    public int AllocatingFrames => _allocating;

    /// <summary>One line with the figures, e.g. "bench (frame): 1200 steady frames, median 4.10 ms, ...".</summary>
    public string Summary(string what)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Format(
            c,
            "bench ({0}): {1} steady frames (first {2} skipped), median {3:0.00} ms, p99 {4:0.00} ms, max {5:0.00} ms, allocated {6:0.#} bytes/frame ({7} frames allocated)",
            what,
            _count,
            Math.Min(_seen, SkipFrames),
            Median,
            Percentile(0.99),
            Max,
            AllocatedPerFrame,
            AllocatingFrames);
    }
}
