using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Figures_LeaveOutTheWarmUpFrames()
    {
        var stats = new FrameStats(skipFrames: 3, capacity: 4);
        foreach (double ms in new[] { 500.0, 400.0, 300.0 })
        {
            stats.Add(ms, 1_000_000);
        }

        // More frames than the room made up front: the store grows.
        for (int i = 1; i <= 100; i++)
        {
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
        var stats = new FrameStats(skipFrames: 60);
        stats.Add(5, 5);

        string line = stats.Summary("headless");

        Assert.Contains("bench (headless): 0 steady frames (first 1 skipped)", line, StringComparison.Ordinal);
        Assert.Contains("median 0.00 ms", line, StringComparison.Ordinal);
    }
}
