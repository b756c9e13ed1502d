/*
 * Checks how FrameStepper divides frame time into fixed steps of 0.02 s and in which order it
 * calls the phases of a frame. Each test gives one Clock to both the stepper and a recording
 * Phases object, steps some frames, then reads the log, the step counts and the clock. Time too
 * short for a whole step waits in an accumulator for later frames, and the tests follow that
 * remainder through stalls, pauses, bad input and covered frames.
 */
using Velmora.Engine.Timing;

namespace Velmora.Tests.Timing;

public sealed class FrameStepperTests
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the time and time scale
    /// set by one case do not reach the next.
    /// </summary>
    private readonly Clock _clock = new();

    /// <summary>
    /// Writes every callback to one log, so the order across different phases can be compared as a
    /// single list.
    /// </summary>
    private sealed class Phases : IFrameCallbacks
    {
        /// <summary>
        /// Must be the clock the stepper drives, or StepDeltas would hold values from a clock that
        /// does not move.
        /// </summary>
        private readonly Clock _clock;

        public Phases(Clock clock)
        {
            _clock = clock;
        }

        public List<string> Log { get; } = new();

        public int Steps { get; private set; }

        /// <summary>Clock.DeltaTime as each fixed step saw it.</summary>
        public List<float> StepDeltas { get; } = new();

        public void Enter() => Log.Add("Enter");

        public void FixedStep()
        {
            Steps++;
            StepDeltas.Add(_clock.DeltaTime);
            Log.Add("FixedStep");
        }

        public void Contacts() => Log.Add("Contacts");

        public void Input() => Log.Add("Input");

        public void Frame() => Log.Add("Frame");

        public void Sequences() => Log.Add("Sequences");

        public void Animate() => Log.Add("Animate");

        public void LateFrame() => Log.Add("LateFrame");

        public void EndOfFrame() => Log.Add("EndOfFrame");
    }

    [Fact]
    public void Step_RunsPhasesInFrameOrder_EachFixedStepFollowedByContacts()
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        // 0.05 s holds two steps of 0.02 s with 0.01 s left over, hence two FixedStep and Contacts
        // pairs before the single Input.
        stepper.Step(0.05f, phases);

        Assert.Equal(
            new[] { "Enter", "FixedStep", "Contacts", "FixedStep", "Contacts", "Input", "Frame", "Sequences", "Animate", "LateFrame", "EndOfFrame" },
            phases.Log);
        Assert.All(phases.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.False(_clock.InFixedStep);
        // Inside a fixed step DeltaTime is 0.02; once the steps are done it must be the frame's
        // own 0.05 again.
        Assert.Equal(0.05f, _clock.DeltaTime, 6);
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(60, 600)]
    [InlineData(25, 250)]
    public void Step_OverWholeSeconds_RunsFiftyFixedStepsPerSecond(int fps, int frames)
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        for (int i = 0; i < frames; i++)
        {
            // Most of these frame times have no exact float value, so this also shows that
            // rounding does not lose or add a step over whole seconds.
            stepper.Step(1f / fps, phases);
        }

        // Multiplying first keeps the integer division exact: 50 * 600 / 60 is 500 steps for ten
        // seconds.
        Assert.Equal(50 * frames / fps, phases.Steps);
    }

    [Fact]
    public void Step_AtFiftyFps_RunsExactlyOneStepEveryFrame()
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        for (int i = 0; i < 500; i++)
        {
            stepper.Step(1f / 50f, phases);
            // Frame and step are equally long here, so the smallest rounding drift would show up
            // as a frame with no step or with two.
            Assert.Equal(1, stepper.LastStepCount);
        }
    }

    [Fact]
    public void Step_AfterTenSecondStall_ClampsFrameAndCapsStepsThenRunsNormally()
    {
        // The clamped frame of 1/3 s would hold 16 steps, so a cap of 8 is what limits this one.
        var stepper = new FrameStepper(_clock) { MaxStepsPerFrame = 8 };
        var phases = new Phases(_clock);

        stepper.Step(10f, phases);

        Assert.Equal(stepper.MaxStepsPerFrame, stepper.LastStepCount);
        Assert.Equal(1f / 3f, _clock.UnscaledDeltaTime, 6);
        Assert.Equal(1.0 / 3.0, _clock.Time, 6);

        // The dropped backlog does not come back as extra steps later.
        for (int i = 0; i < 10; i++)
        {
            stepper.Step(1f / 50f, phases);
            Assert.Equal(1, stepper.LastStepCount);
        }
    }

    /// <summary>
    /// At 3 frames a second a frame lasts 1/3 s, just the clamp. Any slower rate would lose time
    /// and could not reach ten seconds.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(24)]
    [InlineData(60)]
    [InlineData(240)]
    public void Step_AtAnyRateUpToTheClamp_FixedStepsCoverTheWholeFrameTime(int fps)
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        for (int i = 0; i < 10 * fps; i++)
        {
            stepper.Step(1f / fps, phases);
        }

        // Ten seconds of frames: 500 steps of 0.02 s, give or take the one left in the accumulator.
        Assert.InRange(phases.Steps, 499, 500);
        Assert.Equal(10.0, _clock.Time, 3);
    }

    [Fact]
    public void Step_WithDefaultCap_StallRunsExactlyTheClampedFramesSteps()
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        stepper.Step(10f, phases);
        // The first stall runs 16 steps and leaves about 0.013 s; with that remainder the second
        // has room for 17, which makes 33.
        stepper.Step(10f, phases);

        // 2/3 s of clamped frame time holds 33 whole steps of 0.02 s; the stall beyond the clamp is gone.
        Assert.Equal(33, phases.Steps);
        Assert.Equal(2.0 / 3.0, _clock.Time, 6);
    }

    [Fact]
    public void Step_AtAHugeTimeScale_StaysBoundedPerFrame()
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);
        // A third of a second becomes over 333,000 s of game time, or more than 16 million steps,
        // so only the default cap of 1000 keeps the frame finite in practice.
        _clock.TimeScale = 1e6f;

        stepper.Step(1f / 3f, phases);

        Assert.Equal(1000, stepper.LastStepCount);
    }

    [Fact]
    public void Step_WithHighStepCap_StallRunsOnlyTheClampedFramesSteps()
    {
        // The cap lies well above 16, so here the frame clamp alone sets the number of steps.
        var stepper = new FrameStepper(_clock) { MaxStepsPerFrame = 100 };
        var phases = new Phases(_clock);

        stepper.Step(10f, phases);

        // 1/3 s of frame time holds 16 whole steps of 0.02 s.
        Assert.Equal(16, stepper.LastStepCount);
    }

    [Fact]
    public void Step_AtTimeScaleZero_RunsNoFixedStepsButTheFrame()
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);
        _clock.TimeScale = 0f;

        for (int i = 0; i < 100; i++)
        {
            stepper.Step(1f / 60f, phases);
        }

        Assert.Equal(0, phases.Steps);
        Assert.Equal(0.0, _clock.Time);
        Assert.Equal(100, phases.Log.Count(p => p == "Frame"));
        Assert.Equal(0f, _clock.DeltaTime);

        _clock.TimeScale = 1f;
        stepper.Step(0.02f, phases);
        // Exactly one step shows that the hundred frames at time scale zero left no backlog
        // behind.
        Assert.Equal(1, stepper.LastStepCount);
    }

    /// <summary>
    /// Positive infinity counts as zero, unlike a long finite stall, which is clamped to 1/3 s.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    [InlineData(-0.02f)]
    public void Step_WithBadFrameTime_CountsAsZeroAndStaysUsable(float frameTime)
    {
        var stepper = new FrameStepper(_clock);
        var phases = new Phases(_clock);

        stepper.Step(frameTime, phases);

        Assert.Equal(0, phases.Steps);
        Assert.Equal(0.0, _clock.Time);
        Assert.Equal(0f, _clock.DeltaTime);
        Assert.Contains("Frame", phases.Log);

        // A NaN kept in the accumulator would spoil every later sum, so a normal frame afterwards
        // has to give its one step.
        stepper.Step(0.02f, phases);
        Assert.Equal(1, phases.Steps);
        Assert.Equal(0.02, _clock.Time, 6);
    }

    [Fact]
    public void Clock_RejectsNegativeAndNonFiniteTimeScale()
    {
        // A new clock runs at scale 1, so reading 0 here means the negative value was turned into
        // zero and not just ignored.
        _clock.TimeScale = -2f;
        Assert.Equal(0f, _clock.TimeScale);
        _clock.TimeScale = float.NaN;
        Assert.Equal(0f, _clock.TimeScale);
        _clock.TimeScale = 2f;
        Assert.Equal(2f, _clock.TimeScale);
    }

    [Fact]
    public void ACoveredFrame_RunsOnlyInput_RealTimePassesButGameTimeDoesNot_AndTheStepBacklogWaits()
    {
        var phases = new Phases(_clock);
        var stepper = new FrameStepper(_clock);
        // Runs one step of 0.02 s and leaves 0.01 s waiting, the remainder that the end of this
        // test needs.
        stepper.Step(0.03f, phases);
        phases.Log.Clear();

        stepper.StepCovered(0.1f, phases);
        stepper.StepCovered(5f, phases);
        Assert.Equal(["Input", "Input"], phases.Log);
        Assert.Equal(0.03, _clock.Time, 5);
        // The 0.1 s frame counts in full and the 5 s one only up to the clamp of 1/3 s; real time
        // is clamped under a cover too.
        Assert.Equal(0.03 + 0.1 + 1.0 / 3.0, _clock.UnscaledTime, 5);
        Assert.Equal(0f, _clock.DeltaTime);
        Assert.Equal(0, stepper.LastStepCount);

        // The 0.01 s left over before the cover still counts once the game is back.
        phases.Log.Clear();
        stepper.Step(0.01f, phases);
        // One step ran before the cover, so the difference is the number of steps run since.
        Assert.Equal(1, phases.Steps - 1);
    }
}
