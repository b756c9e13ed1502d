/*
 * Checks the frame-time figures of a benchmark run: warm-up frames left out, nearest-rank
 * percentiles, and allocation totals. Short runs are compared exactly. Long runs go past the exact
 * capacity, where BoundedQuantiles.RelativeResolution sets the allowed error; ExactPercentile
 * works out the true answer from the repeating Times table, so the run itself need not be stored.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Figures_LeaveOutTheWarmUpFrames()
    {
        var stats = new FrameStats(skipFrames: 3, capacity: 128);
        foreach (double ms in new[] { 500.0, 400.0, 300.0 })
        {
            stats.Add(ms, 1_000_000);
        }

        for (int i = 1; i <= 100; i++)
        {
            // Ten of the hundred frames allocate 80 bytes, so the mean is 800 / 100 = 8 and the
            // allocating count is 10.
            stats.Add(i, i % 10 == 0 ? 80 : 0);
        }

        Assert.Equal(103, stats.FramesSeen);
        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.Median);
        Assert.Equal(99, stats.Percentile(0.99));
        Assert.Equal(100, stats.Max);
        Assert.Equal(8.0, stats.AllocatedPerFrame, 6);
        Assert.Equal(10, stats.AllocatingFrames);
    }

    /// <summary>
    /// With four sorted values, 0.5 gives rank ceil(0.5 * 4) = 2, the value 2, and 0.99 gives rank
    /// 4. Fractions outside 0 to 1 are clamped to the ends.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 2.0)]
    [InlineData(0.99, 4.0)]
    [InlineData(1.0, 4.0)]
    [InlineData(-1.0, 1.0)]
    [InlineData(2.0, 4.0)]
    public void Percentile_TakesTheNearestRank(double p, double expected)
    {
        var stats = new FrameStats(skipFrames: 0);
        foreach (double ms in new[] { 4.0, 1.0, 3.0, 2.0 })
        {
            stats.Add(ms, 0);
        }

        Assert.Equal(expected, stats.Percentile(p));
    }

    [Fact]
    public void Summary_WithoutSteadyFrames_GivesZeroesNotAnError()
    {
        // The one frame added falls inside the 60 to skip, so the summary reports 1 skipped, the
        // frames really seen, and not 60.
        var stats = new FrameStats(skipFrames: 60);
        stats.Add(5, 5);

        string line = stats.Summary("headless");

        Assert.Contains("bench (headless): 0 steady frames (first 1 skipped)", line, StringComparison.Ordinal);
        Assert.Contains("median 0.00 ms", line, StringComparison.Ordinal);
    }

    /// <summary>A thousand frame times over four orders of magnitude, taken in turn, so a run's exact percentiles are known without keeping it.</summary>
    private static readonly double[] Times = Enumerable.Range(0, 1000)
        .Select(i => 0.05 + ((uint)i * 2654435761u % 100_000) / 10_000.0 * (i % 97 == 0 ? 40 : 1))
        .ToArray();

    /// <summary>The nearest-rank percentile of a run that took <see cref="Times"/> in turn for a number of frames.</summary>
    private static double ExactPercentile(double p, int frames)
    {
        // Zero-based rank: p = 0.5 over 1000 frames gives 499. The clamp keeps p = 0, which would
        // give -1, on the first frame.
        long rank = Math.Clamp((long)Math.Ceiling(p * frames) - 1, 0, frames - 1);
        (double Time, int Count)[] counted = Times
            .Select((t, i) => (t, frames / Times.Length + (i < frames % Times.Length ? 1 : 0)))
            .OrderBy(c => c.t)
            .ToArray();
        long seen = 0;
        foreach ((double time, int count) in counted)
        {
            // Walks the times in ascending order, adding up how often each was played, until the
            // running count passes the rank.
            seen += count;
            if (seen > rank)
            {
                return time;
            }
        }

        throw new InvalidOperationException("no frames");
    }

    [Theory]
    [InlineData(1_000)]
    [InlineData(FrameStats.MaxExactFrames)]
    [InlineData(1_300_000)]
    public void ALongRun_HoldsTheSameMemoryAsAShortOne_AndItsPercentilesStayWithinTheResolution(int frames)
    {
        var stats = new FrameStats(skipFrames: 0);
        long held = stats.RetainedBytes;
        long sum = 0;
        // Reading the static table here makes its allocating initializer run before the measured
        // span.
        double[] times = Times;

        long before = ThreadAllocations.Start();
        for (int i = 0; i < frames; i++)
        {
            stats.Add(times[i % times.Length], i % 3);
            sum += i % 3;
        }

        // Read before the asserts, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(held, stats.RetainedBytes);
        Assert.InRange(held, 1, 1 << 20);
        Assert.Equal(frames <= FrameStats.MaxExactFrames, stats.Exact);
        foreach (double p in new[] { 0.0, 0.5, 0.9, 0.99, 1.0 })
        {
            double want = ExactPercentile(p, frames);
            double tolerance = stats.Exact ? 0 : want * BoundedQuantiles.RelativeResolution;
            Assert.InRange(stats.Percentile(p), want - tolerance, want + tolerance);
        }

        // Maximum and allocations are sums and extremes: exact whatever the length.
        Assert.Equal(Times.Max(), stats.Max);
        Assert.Equal(sum / (double)frames, stats.AllocatedPerFrame, 9);
        // Frames with i % 3 == 0 allocate nothing, and there are (frames + 2) / 3 of them: 334 of
        // 1000, leaving 666.
        Assert.Equal(frames - (frames + 2) / 3, stats.AllocatingFrames);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(1e-9, 0.0)]
    [InlineData(3.0, 3.0)]
    [InlineData(1e15, 1e15)]
    public void TheHistogram_KeepsZeroAndOutOfRangeValuesInItsEndBuckets(double value, double near)
    {
        // With no exact capacity even the first value goes to the histogram.
        var q = new BoundedQuantiles(exactCapacity: 0);
        q.Add(value);

        double got = q.Percentile(0.5);

        Assert.False(q.Exact);
        if (value >= BoundedQuantiles.Largest)
        {
            Assert.Equal(BoundedQuantiles.Largest, got);
        }
        else
        {
            // For a near value of 0 both bounds are 0, so 1e-9 has to come back as exactly 0.
            Assert.InRange(got, near * (1 - BoundedQuantiles.RelativeResolution), near * (1 + BoundedQuantiles.RelativeResolution));
        }
    }
}
