/*
 * Pins down when sequences, iterators that yield Wait values, start, resume, fail and get
 * discarded. Each test loads a scene with a Recorder, hands it an iterator through Run, steps the
 * game frame by frame and reads the shared log. Notes carry the clock's frame count after an '@',
 * so a test can name the exact frame in which a sequence went on. At the default 50 fps a frame
 * lasts 0.02 s.
 */
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Sequences;

public sealed class SequenceRunnerTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Not readonly: the theory on due times swaps in a game with another frame rate, and Dispose
    /// then releases that one.
    /// </summary>
    private TestGame _game = new(fps: 50f);

    public void Dispose() => _game.Dispose();

    private Recorder LoadWith(string name = "Seq")
    {
        // The callback fills r while Load runs; tests use the returned Recorder before the first
        // Step, and its Enter comes only with that Step.
        Recorder r = null!;
        _game.Load(name, s => r = s.Create("Owner").Add(new Recorder("R", _log)));
        return r;
    }

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so the start note marks the
    /// frame in which the runner took it up, not the call to Waits.
    /// </summary>
    private IEnumerator<Wait> Waits(Recorder r, params float[] seconds)
    {
        r.Note("start@" + _game.Game.Clock.FrameCount);
        foreach (float s in seconds)
        {
            yield return Wait.Seconds(s);
            r.Note("resume@" + _game.Game.Clock.FrameCount);
        }
    }

    [Fact]
    public void Start_RunsAtOnceUpToTheFirstWait()
    {
        Recorder r = LoadWith();
        r.OnEnterDo = self =>
        {
            self.Run(Waits(self, 1f));
            self.Note("after start");
        };

        _game.Step();

        Assert.Equal(new[] { "R.Enter", "R.start@1", "R.after start" }, _log.SkipWhile(l => l != "R.Enter").Take(3));
    }

    [Theory]
    [InlineData(50f, 0f, 1)]
    [InlineData(60f, 0f, 1)]
    [InlineData(50f, 0.02f, 1)]
    [InlineData(50f, 0.1f, 5)]
    [InlineData(60f, 0.1f, 6)]
    [InlineData(50f, 0.5f, 25)]
    [InlineData(30f, 1f, 30)]
    [InlineData(50f, 2.5f, 125)]
    [InlineData(60f, 0.05f, 3)]
    [InlineData(50f, 0.03f, 2)]
    public void Wait_ResumesInFirstFrameAtOrAfterDueTime(float fps, float seconds, int frames)
    {
        // The field initializer has already made a 50 fps game, which must be released before it
        // is replaced.
        _game.Dispose();
        _game = new TestGame(fps);
        Recorder r = LoadWith();
        // Starting after three whole frames puts the start between frames at count 3, so the
        // resume is due at 3 + frames. A wait that ends mid-frame rounds up: 0.03 s at 50 fps is
        // still short after one frame (0.02 s) and past due after two (0.04 s).
        _game.Step(3);
        r.Run(Waits(r, seconds));

        _game.Step(frames - 1);
        Assert.DoesNotContain(_log, l => l.StartsWith("R.resume", StringComparison.Ordinal));
        _game.Step();
        Assert.Contains("R.resume@" + (3 + frames), _log);
    }

    [Fact]
    public void Wait_StartedInsideAFrame_NeverResumesInThatFrame()
    {
        Recorder r = LoadWith();
        r.OnFrameDo = self =>
        {
            if (self.Frames == 2)
            {
                self.Run(Waits(self, 0f, 0f));
            }
        };

        _game.Step(4);

        // Only the sequence's notes contain '@', so the filter drops the Recorder's other lines.
        // Each zero wait still costs one frame.
        Assert.Equal(new[] { "R.start@2", "R.resume@3", "R.resume@4" }, _log.Where(l => l.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Wait_AtTimeScaleZero_StandsStillAndResumesWhenTimeRunsAgain()
    {
        Recorder r = LoadWith();
        _game.Step();
        r.Run(Waits(r, 0.2f));
        _game.Step(5);
        _game.Game.Clock.TimeScale = 0f;

        _game.Step(200);
        Assert.DoesNotContain(_log, l => l.StartsWith("R.resume", StringComparison.Ordinal));

        _game.Game.Clock.TimeScale = 1f;
        _game.Step(4);
        Assert.DoesNotContain(_log, l => l.StartsWith("R.resume", StringComparison.Ordinal));
        _game.Step();
        // The 0.2 s wait needs ten running frames: five before the stop and five after it. The
        // frame count also runs while time stands still, so the resume falls in frame 1 + 5 + 200
        // + 5 = 211.
        Assert.Contains("R.resume@211", _log);
    }

    private static IEnumerator<Wait> BadYield(Recorder r, bool waitFirst)
    {
        if (waitFirst)
        {
            yield return Wait.Seconds(0f);
        }

        // This value was not made by Wait.Seconds, which sets it apart from a legal wait of zero
        // seconds.
        yield return default;
        r.Note("ran on after a bad yield");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DefaultWait_IsAnError_NeverASilentNextFrame(bool waitFirst)
    {
        Recorder r = LoadWith();
        _game.Step();
        // The bad yield is reached inside Run when it comes first, and in the following Step when
        // a wait precedes it, so both calls stand in the checked block.
        Assert.Throws<InvalidOperationException>(() =>
        {
            r.Run(BadYield(r, waitFirst));
            _game.Step();
        });

        _game.Step(5);
        Assert.DoesNotContain("R.ran on after a bad yield", _log);
        Assert.Equal(0, _game.Scene.SequenceCount);
    }

    [Fact]
    public void Sequences_AreDiscardedOnSceneLoad()
    {
        Recorder r = LoadWith();
        _game.Step();
        r.Run(Waits(r, 0.1f));
        _game.Game.Scenes.Register("Other", s => s.Create("Empty"));
        _game.Game.Scenes.Load("Other");

        // The wait would be over after 5 frames; 20 leave ample room for a resume that must not
        // come.
        _game.Step(20);

        Assert.DoesNotContain(_log, l => l.StartsWith("R.resume", StringComparison.Ordinal));
        Assert.Equal(0, _game.Scene.SequenceCount);
    }

    [Fact]
    public void Sequences_AreDiscardedWithTheirOwner()
    {
        Recorder r = LoadWith();
        _game.Step();
        r.Run(Waits(r, 0.1f));
        _game.Scene.Remove(r.Owner);

        _game.Step(20);

        Assert.DoesNotContain(_log, l => l.StartsWith("R.resume", StringComparison.Ordinal));
        Assert.Equal(0, _game.Scene.SequenceCount);
    }

    [Fact]
    public void Sequences_OfObjectsKeptAcrossLoads_RunOnInTheNewScene()
    {
        Recorder r = LoadWith();
        Recorder child = r.Owner.AddChild("Child").Add(new Recorder("C", _log));
        r.Owner.KeepAcrossLoads();
        _game.Step();
        r.Run(Waits(r, 0.1f));
        child.Run(Waits(child, 0.2f));
        _game.Game.Scenes.Register("Other", s => s.Create("Empty"));
        _game.Game.Scenes.Load("Other");
        _game.Step();
        Assert.Equal("Other", _game.Scene.Name);

        _game.Step(10);

        // Both waits start at frame 1 and the count goes on across the load: 0.1 s is 5 frames,
        // giving 6, and 0.2 s is 10 frames, giving 11.
        Assert.Contains("R.resume@6", _log);
        Assert.Contains("C.resume@11", _log);
    }
}
