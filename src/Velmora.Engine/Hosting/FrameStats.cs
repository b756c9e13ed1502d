using System.Globalization;

namespace Velmora.Engine.Hosting;

/// <summary>Frame times and allocations of a run, summed up as median, 99th percentile and maximum over the steady state.</summary>
/// <remarks>Add never allocates until its preallocated room is used up, so recording does not disturb what it measures.</remarks>
public sealed class FrameStats
{
    private double[] _milliseconds;
    private long[] _allocated;
    private int _count;
    private int _seen;

    /// <summary>Skips the first frames (warm-up: uploads, JIT) and makes room for a number of frames.</summary>
    public FrameStats(int skipFrames = 60, int capacity = 1 << 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(skipFrames);
        SkipFrames = skipFrames;
        _milliseconds = new double[Math.Max(16, capacity)];
        _allocated = new long[_milliseconds.Length];
    }

    /// <summary>Frames left out at the start.</summary>
    public int SkipFrames { get; }

    /// <summary>Every frame added, skipped ones included.</summary>
    public int FramesSeen => _seen;

    /// <summary>Steady-state frames recorded.</summary>
    public int Count => _count;

    /// <summary>Records one frame: its duration and the bytes the measured thread allocated during it.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        _seen++;
        if (_seen <= SkipFrames)
        {
            return;
        }

        if (_count == _milliseconds.Length)
        {
            Array.Resize(ref _milliseconds, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
        }

        _milliseconds[_count] = milliseconds;
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    /// <summary>The frame time below which a fraction p (0 to 1) of the steady frames lie (nearest rank).</summary>
    public double Percentile(double p)
    {
        if (_count == 0)
        {
            return 0;
        }

        double[] sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 1) * _count) - 1;
        return sorted[Math.Clamp(rank, 0, _count - 1)];
    }

    public double Median => Percentile(0.5);

    public double Max
    {
        get
        {
            double m = 0;
            for (int i = 0; i < _count; i++)
            {
                m = Math.Max(m, _milliseconds[i]);
            }

            return m;
        }
    }

    /// <summary>Mean bytes allocated per steady frame.</summary>
    public double AllocatedPerFrame
    {
        get
        {
            if (_count == 0)
            {
                return 0;
            }

            long sum = 0;
            for (int i = 0; i < _count; i++)
            {
                sum += _allocated[i];
            }

            return sum / (double)_count;
        }
    }

    /// <summary>Steady frames that allocated anything at all.</summary>
    public int AllocatingFrames
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_allocated[i] > 0)
                {
                    n++;
                }
            }

            return n;
        }
    }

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
