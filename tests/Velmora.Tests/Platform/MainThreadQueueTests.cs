/*
 * Checks the queue that runs posted work between frames on the game's thread. A test posts work
 * with a delay in unscaled seconds, steps the game and looks at what has run, and in which order.
 */
using Velmora.Platform;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Platform;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_RunsBetweenFrames_OnceItsUnscaledDelayHasPassed_EvenWithTimeScaleZero()
    {
        using var g = new TestGame(fps: 50f);
        g.Load("Empty", static _ => { });
        MainThreadQueue q = MainThreadQueue.Of(g.Game);
        g.Game.Clock.TimeScale = 0f;
        var ran = new List<double>();
        q.Post(0.1, () => ran.Add(g.Game.Clock.UnscaledTime));
        Assert.Empty(ran);

        // At 50 frames a second the 0.1 second delay spans five frames. The work runs in the sixth
        // step, while the unscaled clock reads 0.1.
        g.Step(5);
        Assert.Empty(ran);
        g.Step();
        Assert.Equal(0.1, Assert.Single(ran), 4);
        Assert.Equal(0.0, g.Game.Clock.Time);
    }

    [Fact]
    public void WorkPostedByWork_WaitsForTheNextRun_SoAnImmediateRepostCannotSpin()
    {
        using var g = new TestGame();
        g.Load("Empty", static _ => { });
        MainThreadQueue q = MainThreadQueue.Of(g.Game);
        int runs = 0;
        void Again()
        {
            runs++;
            q.Post(0, Again);
        }

        q.Post(0, Again);
        g.Step(3);
        // One run for each step; the count of 1 is the latest repost, still waiting.
        Assert.Equal(3, runs);
        Assert.Equal(1, q.Count);
    }

    [Fact]
    public void WorkDueTogether_RunsInTheOrderOfItsDueTime_ThenOfPosting()
    {
        using var g = new TestGame();
        g.Load("Empty", static _ => { });
        MainThreadQueue q = MainThreadQueue.Of(g.Game);
        var order = new List<string>();
        // Posted first but due last, so posting order alone would fail the test.
        q.Post(0.05, () => order.Add("late"));
        q.Post(0, () => order.Add("a"));
        q.Post(0, () => order.Add("b"));
        g.Step(10);
        Assert.Equal(["a", "b", "late"], order);
        Assert.Same(q, MainThreadQueue.Of(g.Game));
    }
}
