/*
 * Drives HeadlessHost.Run from outside and checks how often BeforeFrame is called, what ends a
 * run, and which lines stand in the log afterwards. Each test makes its own TestGame and loads an
 * empty scene first, so no scene content takes part in the run. The lines are then read from
 * t.LogLines, which the log's sink fills. They are matched mostly by their beginnings, so wording,
 * order and fixed counts are held while measured times may differ.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Hosting;

/// <summary>The headless frame loop: how many frames it runs, what ends it early, and the lines it leaves in the log.</summary>
public sealed class HeadlessHostRunTests
{
    /// <summary>
    /// Frames are seconds times fps: 50 × 1 = 50 and 30 × 0.5 = 15. Zero seconds runs no frame, yet
    /// the summary line is still expected.
    /// </summary>
    [Theory]
    [InlineData(50f, 1.0, 50, "1")]
    [InlineData(30f, 0.5, 15, "0.5")]
    [InlineData(60f, 0.0, 0, "0")]
    public void Run_StepsTheFramesOfItsSeconds_EachAfterBeforeFrame_AndSumsThemUp(float fps, double seconds, int frames, string gameTime)
    {
        using var t = new TestGame(fps);
        t.Load("Empty", _ => { });
        var seen = new List<double>();
        t.Host.BeforeFrame = g => seen.Add(g.Clock.Time);

        t.Host.Run(new HostSettings { Seconds = seconds });

        Assert.Equal(frames, seen.Count);
        // Each call comes before its frame: the first sees no time passed yet.
        Assert.All(seen.Select((time, i) => (time, i)), s => Assert.Equal(s.i / (double)fps, s.time, 1e-4));
        // Assert.Single also fails when a run sums itself up twice.
        string summary = Assert.Single(t.LogLines, l => l.StartsWith("headless run: ", StringComparison.Ordinal));
        Assert.StartsWith("headless run: " + frames + " frames, " + gameTime + " s of game time; scene objects at most ", summary, StringComparison.Ordinal);
        Assert.DoesNotContain(t.LogLines, l => l.StartsWith("bench", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("quit", 3)]
    [InlineData("stop", 3)]
    [InlineData("stopped before", 0)]
    public void Run_EndsAfterTheFrameThatQuitsOrStops_OrAtOnceWhenAlreadyStopped(string how, int frames)
    {
        using var t = new TestGame();
        t.Load("Empty", _ => { });
        using var stop = new CancellationTokenSource();
        if (how == "stopped before")
        {
            stop.Cancel();
        }

        int calls = 0;
        t.Host.BeforeFrame = g =>
        {
            // The third call quits or stops before its own frame has run. That frame is still
            // finished, so the summary must say 3 frames and not 2.
            if (++calls == 3)
            {
                if (how == "quit")
                {
                    g.Quit();
                }
                else
                {
                    stop.Cancel();
                }
            }
        };

        // Ten seconds are 500 frames at TestGame's default 50 fps, so a run that ignored the quit
        // or the token would be far off 3.
        t.Host.Run(new HostSettings { Seconds = 10 }, stop.Token);

        Assert.Equal(frames, calls);
        Assert.Contains(t.LogLines, l => l.StartsWith("headless run: " + frames + " frames, ", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_WithBench_AddsTheFrameAllocationAndSpeedFigures_InThatOrder()
    {
        using var t = new TestGame(fps: 10f);
        t.Load("Empty", _ => { });

        t.Host.Run(new HostSettings { Seconds = 25, Bench = true });

        // 25 s at 10 fps are 250 frames. Skipping up to the summary drops the lines of the load,
        // which puts the summary at index 0 and the four bench lines at 1 to 4.
        string[] bench = t.LogLines.SkipWhile(l => !l.StartsWith("headless run: 250 frames", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, bench.Length);
        // 250 frames less the 60 skipped leave 190.
        Assert.StartsWith("bench (simulation per frame, headless at 10 fps): 190 steady frames (first 60 skipped), ", bench[1], StringComparison.Ordinal);
        Assert.StartsWith("bench (statistics): ", bench[2], StringComparison.Ordinal);
        Assert.EndsWith(" KB held for 250 frames, fixed whatever the run's length; percentiles exact", bench[2], StringComparison.Ordinal);
        // 10 s windows of 100 frames; the load came before the run, so both whole windows count.
        Assert.StartsWith("bench (allocation in 10 s windows of play): 2 windows of 100 frames without a scene load (0 with one left out), ", bench[3], StringComparison.Ordinal);
        Assert.StartsWith("bench (simulation speed): 25 s of game time in ", bench[4], StringComparison.Ordinal);
    }

    [Fact]
    public void Run_WithBench_HoldsNoMoreForSixHoursThanForTwo()
    {
        // Each call runs a game of its own and cuts the number out from between the prefix and "
        // KB held".
        int HeldKilobytes(double seconds)
        {
            using var t = new TestGame(fps: 10f);
            t.Load("Empty", _ => { });
            t.Host.Run(new HostSettings { Seconds = seconds, Bench = true });
            string line = Assert.Single(t.LogLines, l => l.StartsWith("bench (statistics): ", StringComparison.Ordinal));
            return int.Parse(line["bench (statistics): ".Length..line.IndexOf(" KB held", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        }

        // Both are past the frames kept exactly (1.8 h at 10 fps).
        int twoHours = HeldKilobytes(2 * 3600);
        // At 10 fps these are 72,000 and 216,000 frames, so anything kept per frame would show as
        // a larger figure here.
        int sixHours = HeldKilobytes(6 * 3600);

        Assert.Equal(twoHours, sixHours);
        // The lower bound keeps two zeros from passing as equal.
        Assert.InRange(sixHours, 1, 1024);
    }
}
