using System.Globalization;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Bytes a run allocated, summed over windows of a fixed number of frames; windows in which a scene was loaded are
/// left out, so the figure is that of play itself (a load allocates what it builds or brings back).
/// </summary>
/// <remarks>Fixed memory whatever the run's length: the median is exact for the first <see cref="MaxExactWindows"/> windows.</remarks>
public sealed class AllocationWindows
{
    /// <summary>Windows whose figures are kept exactly (over 11 hours of 10 s windows).</summary>
    public const int MaxExactWindows = 4096;

    private readonly BoundedQuantiles _perFrame = new(MaxExactWindows);
    private double _worst;
    private long _bytes;
    private int _frames;
    private bool _loaded;
    private int _lastLoads = -1;
    private int _skipped;

    public AllocationWindows(int framesPerWindow)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerWindow, 1);
        FramesPerWindow = framesPerWindow;
    }

    public int FramesPerWindow { get; }

    /// <summary>Whole windows without a scene load.</summary>
    public int Count => (int)_perFrame.Count;

    /// <summary>Records one frame: the bytes it allocated and the number of scene loads done by its end.</summary>
    public void Add(long bytes, int loadCount)
    {
        if (_lastLoads >= 0 && loadCount != _lastLoads)
        {
            _loaded = true;
        }

        _lastLoads = loadCount;
        _bytes += bytes;
        if (++_frames < FramesPerWindow)
        {
            return;
        }

        if (_loaded)
        {
            _skipped++;
        }
        else
        {
            double perFrame = _bytes / (double)_frames;
            _perFrame.Add(perFrame);
            _worst = Math.Max(_worst, perFrame);
        }

        _bytes = 0;
        _frames = 0;
        _loaded = false;
    }

    /// <summary>The median of the windows' bytes per frame, or 0 without a window.</summary>
    public double Median => _perFrame.Percentile(0.5);

    /// <summary>The most bytes per frame of any window, or 0 without a window.</summary>
    public double Worst => _worst;

    /// <summary>Bytes the figures hold: fixed when made, whatever the number of windows.</summary>
    public long RetainedBytes => _perFrame.RetainedBytes;

    /// <summary>One line with the figures, e.g. "bench (allocation, ...): 300 windows of 600 frames ...".</summary>
    public string Summary(string what) => string.Format(
        CultureInfo.InvariantCulture,
        "bench ({0}): {1} windows of {2} frames without a scene load ({3} with one left out), median {4:0.#} bytes/frame, worst {5:0.#} bytes/frame",
        what,
        Count,
        FramesPerWindow,
        _skipped,
        Median,
        Worst);
}
