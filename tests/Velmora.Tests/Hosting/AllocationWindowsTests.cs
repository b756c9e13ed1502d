/*
 * Checks how per-frame allocation counts are grouped into windows, and that median and worst
 * survive a long run without the memory held growing.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

public sealed class AllocationWindowsTests
{
    [Fact]
    public void Windows_WithASceneLoad_AreLeftOut_AndTheRestGiveMedianAndWorst()
    {
        var w = new AllocationWindows(framesPerWindow: 4);
        int loads = 1;
        long[] bytes = { 0, 0, 8, 0, /* load */ 5000, 0, 0, 0, 4, 4, 4, 4, 0, 0, 0, 40, 1, 2, 3 };
        for (int i = 0; i < bytes.Length; i++)
        {
            // The load count rises before the fifth frame is added, so the second window spans a
            // load and its 5000 bytes count nowhere.
            if (i == 4)
            {
                loads++;
            }

            w.Add(bytes[i], loads);
        }

        // Windows: 2, (load), 4, 10 bytes a frame; the last three frames make no whole window.
        Assert.Equal(3, w.Count);
        Assert.Equal(4, w.Median);
        Assert.Equal(10, w.Worst);
        Assert.Contains("3 windows of 4 frames without a scene load (1 with one left out), median 4 bytes/frame, worst 10 bytes/frame", w.Summary("x"));
    }

    [Fact]
    public void ALongRun_KeepsItsMemory_AndItsMedianWithinTheResolution()
    {
        var w = new AllocationWindows(framesPerWindow: 1);
        long held = w.RetainedBytes;
        int windows = AllocationWindows.MaxExactWindows * 3;
        // 37 shares no factor with 100, so a hundred frames in a row step through the values 0 to
        // 99 once each; the single outlier must show in Worst without pushing the median out of
        // tolerance.
        for (int i = 0; i < windows; i++)
        {
            // Windows of 0 to 99 bytes a frame, and one very bad one.
            w.Add(i == 5000 ? 1_000_000 : (i * 37) % 100, 1);
        }

        Assert.Equal(held, w.RetainedBytes);
        Assert.Equal(windows, w.Count);
        Assert.InRange(w.Median, 49 * (1 - BoundedQuantiles.RelativeResolution), 49 * (1 + BoundedQuantiles.RelativeResolution));
        Assert.Equal(1_000_000, w.Worst);
    }
}
