/*
 * Drives a RunnerCreateHole inside a small TrackScene and checks what it lays, where and when.
 * Build returns both; a test then moves simulated time with Step or RunUntil, sets the track
 * speed, the player or the crash flag, and reads the outcome through Copies and the spawner's
 * counters. Timing tests let the spawner run its own cycle: a pattern is active, is cleared about
 * every 20 s, and a new one is drawn after a gap. Layout tests bypass that clock and call
 * LayPattern or LayLayout directly, after one frame with the track standing.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class RunnerCreateHoleTests
{
    /// <summary>
    /// Serves two purposes, so order and spelling both matter: Copies filters scene objects by
    /// these names, and Name indexes the array with the numeric value of RunnerCreateHole.Piece (0
    /// gives "Hole", 3 gives "Heart").
    /// </summary>
    private static readonly string[] Pieces = { "Hole", "Coin", "Diamond", "Heart" };

    /// <summary>
    /// The spawner is created inside the scene callback because it needs t.Player, and is carried
    /// out through the captured local. At the default 50 fps a frame lasts 0.02 s, which the time
    /// tolerances below build on. The seed fixes the random draws, so a test repeats exactly.
    /// </summary>
    private static (TrackScene Track, RunnerCreateHole Spawner) Build(ulong seed = 1, float fps = 50f)
    {
        RunnerCreateHole? spawner = null;
        var track = new TrackScene((t, scene) =>
        {
            spawner = scene.Create("Spawner").Add(new RunnerCreateHole
            {
                Hole = TrackScene.Plain("Hole"),
                Coin = TrackScene.Plain("Coin"),
                Diamond = TrackScene.Plain("Diamond"),
                Heart = TrackScene.Plain("Heart"),
                Player = t.Player,
            });
        }, seed, fps);
        return (track, spawner!);
    }

    /// <summary>
    /// Takes a snapshot of names and positions, so a list read before a Step can be compared with
    /// one read after it. The tests that compare sequences or skip earlier lays rely on Named
    /// returning objects in the order they were laid.
    /// </summary>
    private static List<(string Name, Vector3 Position)> Copies(TrackScene t) =>
        t.Named(Pieces).Select(static o => (o.Name, o.Position)).ToList();

    [Fact]
    public void Entry_ArmsPatternOne_AndLaysNothingWhileTheTrackStands()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            // 100 frames are 2 s, twice pattern 1's re-arm delay, so a spawner that ignored the
            // standing track would have laid something by now.
            t.Step(100);
            Assert.Equal(1, s.CreateNo);
            Assert.True(s.IsArmed(1));
            Assert.Empty(Copies(t));
            Assert.Equal(0, s.Counter);
            Assert.Equal(0, s.Create6Counter);
            Assert.Equal(0, s.Create8Counter);
            Assert.NotNull(s.RScrM);
        }
    }

    /// <summary>
    /// The player stands at x 1 and z 200. The expected x values stay 0, 2 and -2 while z becomes
    /// 200 + 50 = 250, so pattern 1 follows the player along the track but not sideways. A speed of
    /// 0.001 is enough to count as moving.
    /// </summary>
    [Fact]
    public void FirstMovingFrame_LaysPatternOne_FiftyAheadOfPlayer_InOrder()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step(10);
            t.Player.Position = new Vector3(1f, 0f, 200f);
            t.Speed.SpeedManager = 0.001f;
            t.Step();
            var expected = new List<(string, Vector3)>
            {
                ("Heart", new Vector3(0f, 0.2f, 250f)),
                ("Coin", new Vector3(2f, 0.2f, 250f)),
                ("Coin", new Vector3(-2f, 0.2f, 250f)),
                ("Coin", new Vector3(0f, 0.2f, 250f)),
                ("Coin", new Vector3(2f, 0.2f, 250f)),
                ("Coin", new Vector3(-2f, 0.2f, 250f)),
            };
            Assert.Equal(expected, Copies(t));
            // Laying lowers the flag; the pattern has to wait for its re-arm timer before it can
            // be laid again.
            Assert.False(s.IsArmed(1));
        }
    }

    [Fact]
    public void PatternOne_RelaysAboutEverySecond_WhileTheTrackMoves()
    {
        (TrackScene t, RunnerCreateHole _) = Build(fps: 100f);
        using (t)
        {
            t.Speed.SpeedManager = 25f;
            var layTimes = new List<double>();
            int seen = 0;
            // The first lay falls in the first frame and the others follow 1.00 to 1.02 s apart,
            // so the sixth comes by about 5.11 s and a seventh not before 6 s. Stopping at 5.5 s
            // therefore gives six.
            while (t.Time < 5.5)
            {
                t.Step();
                int n = Copies(t).Count;
                if (n > seen)
                {
                    layTimes.Add(t.Time);
                    Assert.Equal(seen + 6, n);
                    seen = n;
                }
            }

            Assert.Equal(6, layTimes.Count);
            for (int i = 1; i < layTimes.Count; i++)
            {
                double gap = layTimes[i] - layTimes[i - 1];
                // Two frames at 100 fps are 0.02 s: the timer runs out on a frame boundary and the
                // lay may follow a frame later. The 1e-6 absorbs rounding in the summed time.
                Assert.InRange(gap, 1.0, 1.0 + 0.02 + 1e-6);
            }
        }
    }

    /// <summary>
    /// The times bracket both edges: the period ends between 19.9 and 20.1 s, and the normal gap of
    /// 1.5 s ends between 21.4 and 21.7 s. During the gap CreateNo is 0, which is how the tests
    /// recognise it.
    /// </summary>
    [Fact]
    public void PeriodEnd_ClearsThePattern_ThenAfterTheGapArmsADrawnOne()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.RunUntil(19.9);
            Assert.Equal(1, s.CreateNo);
            t.RunUntil(20.1);
            Assert.Equal(0, s.CreateNo);
            t.RunUntil(21.4);
            Assert.Equal(0, s.CreateNo);
            t.RunUntil(21.7);
            Assert.InRange(s.CreateNo, 1, 10);
            Assert.True(s.IsArmed(s.CreateNo));
        }
    }

    [Fact]
    public void PeriodEndingInACrash_HasAGapOfTwoAndAHalfSeconds()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.RunUntil(19.0);
            // The crash flag is raised before the period ends, so it is already set when the gap
            // length is chosen. The next draw then comes near 22.5 s instead of 21.5 s.
            t.Run.GameOver = true;
            t.RunUntil(20.1);
            Assert.Equal(0, s.CreateNo);
            t.RunUntil(22.4);
            Assert.Equal(0, s.CreateNo);
            t.RunUntil(22.7);
            Assert.InRange(s.CreateNo, 1, 10);
        }
    }

    [Fact]
    public void CrashDuringTheGap_KeepsTheGapChosenWhenItBegan()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.RunUntil(20.2);
            Assert.Equal(0, s.CreateNo);
            // Here the crash comes after the gap began at about 20 s. The draw still arrives by
            // 21.7 s, so the length is fixed at the start of the gap and not read again while it
            // runs.
            t.Run.GameOver = true;
            t.RunUntil(21.7);
            Assert.InRange(s.CreateNo, 1, 10);
        }
    }

    /// <summary>
    /// Measures from one gap start to the next, which shows that the gap lies inside the 20 s cycle
    /// and does not lengthen it. Starts near 20, 40 and so on up to 180 s make nine within 200 s;
    /// the tolerance of 0.04 s is two frames.
    /// </summary>
    [Fact]
    public void Periods_FollowEveryTwentySecondsPlusAFrame_ForAsLongAsTheSpawnerLives()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            var gapStarts = new List<double>();
            bool inGap = false;
            while (t.Time < 200)
            {
                t.Step();
                // Records the first frame of a gap alone; without inGap each further frame with
                // CreateNo 0 would add another start.
                if (s.CreateNo == 0 && !inGap)
                {
                    gapStarts.Add(t.Time);
                }

                inGap = s.CreateNo == 0;
            }

            Assert.Equal(9, gapStarts.Count);
            for (int i = 1; i < gapStarts.Count; i++)
            {
                Assert.InRange(gapStarts[i] - gapStarts[i - 1], 20.0, 20.0 + 0.04 + 1e-6);
            }
        }
    }

    /// <summary>
    /// A repeated number can't be seen by comparing CreateNo before and after, so the loop watches
    /// for the 0 between two draws and takes the number that follows it.
    /// </summary>
    [Fact]
    public void Draw_IsUniformOverOneToTen_AndCanRepeatThePatternJustEnded()
    {
        (TrackScene t, RunnerCreateHole s) = Build(seed: 7);
        using (t)
        {
            var drawn = new List<int>();
            int last = 1;
            while (drawn.Count < 150)
            {
                t.Step();
                // Catches a change from one number straight to another with no 0 between them; the
                // usual route is the branch below.
                if (s.CreateNo != 0 && s.CreateNo != last)
                {
                    drawn.Add(s.CreateNo);
                }
                else if (s.CreateNo == 0 && last != 0)
                {
                    // A gap begins; the next non-zero value is the next draw, repeats included.
                    t.Step();
                    while (s.CreateNo == 0)
                    {
                        t.Step();
                    }

                    drawn.Add(s.CreateNo);
                }

                last = s.CreateNo;
            }

            // With 150 uniform draws the chance that some number from 1 to 10 is missing is about
            // 10 * 0.9^150, or 1.4 in a million, so a miss points to a wrong range rather than bad
            // luck.
            for (int n = 1; n <= 10; n++)
            {
                Assert.Contains(n, drawn);
            }

            Assert.DoesNotContain(0, drawn);
            Assert.DoesNotContain(11, drawn);
            // Looks for two equal neighbours. A draw that excluded the pattern just ended would
            // never produce such a pair.
            Assert.Contains(drawn.Zip(drawn.Skip(1)), static p => p.First == p.Second);
        }
    }

    /// <summary>
    /// The track stands throughout, so no tick touches the values set at 19 s and what is read at
    /// 20.1 s comes from the end of the period alone.
    /// </summary>
    [Fact]
    public void Counters_ClearedAtPeriodEnd_ExceptPatternEight()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.RunUntil(19.0);
            s.Counter = 7;
            s.Create6Counter = 5;
            s.Create8Counter = 50;
            t.RunUntil(20.1);
            Assert.Equal(0, s.Counter);
            Assert.Equal(0, s.Create6Counter);
            Assert.Equal(50, s.Create8Counter);
        }
    }

    /// <summary>
    /// Columns are pattern, tick, expected piece and its height; null means the tick lays nothing.
    /// The rows fit an order of tests: multiples of 60 give a heart, then 30 a diamond, then 3 a
    /// coin. Tick 60 divides by all three and still gives the heart. On the remaining ticks pattern
    /// 6 lays a hole and the other streams nothing.
    /// </summary>
    public static TheoryData<int, int, string?, float> StreamRules => new()
    {
        { 2, 1, null, 0f },
        { 2, 2, null, 0f },
        { 2, 3, "Coin", 1f },
        { 2, 6, "Coin", 1f },
        { 2, 30, "Diamond", 0.25f },
        { 2, 60, "Heart", 0.8f },
        { 2, 90, "Diamond", 0.25f },
        { 2, 120, "Heart", 0.8f },
        { 4, 3, "Coin", 1f },
        { 9, 60, "Heart", 0.8f },
        { 10, 30, "Diamond", 0.25f },
        { 8, 1, null, 0f },
        { 8, 3, "Coin", 1f },
        { 8, 60, "Heart", 0.8f },
        { 6, 1, "Hole", 0.6f },
        { 6, 2, "Hole", 0.6f },
        { 6, 3, "Coin", 1f },
        { 6, 4, "Hole", 0.6f },
        { 6, 30, "Diamond", 0.25f },
        { 6, 60, "Heart", 0.8f },
    };

    [Theory]
    [MemberData(nameof(StreamRules))]
    public void StreamTick_LaysByTheFirstRuleThatHolds_AtZNinety(int pattern, int tick, string? piece, float y)
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            // LayPattern counts up before it chooses, so the counter is set one below the tick
            // under test: for tick 60 it is set to 59.
            SetCounter(s, pattern, tick - 1);
            s.LayPattern(pattern);
            Assert.Equal(tick, GetCounter(s, pattern));
            List<(string Name, Vector3 Position)> copies = Copies(t);
            if (piece == null)
            {
                Assert.Empty(copies);
                return;
            }

            (string name, Vector3 p) = Assert.Single(copies);
            Assert.Equal(piece, name);
            Assert.Equal(y, p.Y);
            Assert.Equal(90f, p.Z);
            Assert.InRange(p.X, -4f, 4f);
        }
    }

    /// <summary>
    /// Patterns 2, 4, 9 and 10 each add one to Counter, which makes 4. Patterns 6 and 8 leave it
    /// alone and count for themselves, so a stream that follows another of the four goes on from
    /// the count it finds.
    /// </summary>
    [Fact]
    public void Streams_ShareOneCounter_ExceptSixAndEight()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            s.LayPattern(2);
            s.LayPattern(4);
            s.LayPattern(9);
            s.LayPattern(10);
            s.LayPattern(6);
            s.LayPattern(8);
            s.LayPattern(8);
            Assert.Equal(4, s.Counter);
            Assert.Equal(1, s.Create6Counter);
            Assert.Equal(2, s.Create8Counter);
        }
    }

    [Fact]
    public void StreamX_CoversTheWholeTrackWidth()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            // Pattern 6 is used because it lays a piece even on ticks where the other streams lay
            // nothing. Over a width of 8, 3000 uniform draws put about 3.75 in each outer strip of
            // 0.01, enough for the check below with the fixed seed.
            for (int i = 0; i < 3000; i++)
            {
                s.LayPattern(6);
            }

            List<float> xs = Copies(t).Select(static c => c.Position.X).ToList();
            Assert.All(xs, static x => Assert.InRange(x, -4f, 4f));
            Assert.True(xs.Min() < -3.99f && xs.Max() > 3.99f);
        }
    }

    /// <summary>
    /// Follows from the counter that survives a period: it resumes at 50, nine ticks bring it to 59
    /// without a heart, and the tenth reaches 60. Coins at 51, 54 and 57 are expected, hence the
    /// check by name instead of by count.
    /// </summary>
    [Fact]
    public void PatternEight_WhoseLastPeriodEndedAtFifty_LaysItsHeartOnTheTenthTick()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            s.Create8Counter = 50;
            for (int i = 0; i < 9; i++)
            {
                s.LayPattern(8);
            }

            Assert.DoesNotContain(Copies(t), static c => c.Name == "Heart");
            s.LayPattern(8);
            Assert.Equal("Heart", Copies(t)[^1].Name);
        }
    }

    /// <summary>
    /// Columns are pattern, layout number and the pieces. Layouts of the same pattern differ from
    /// one another, which Formation_DrawsEachLayoutEquallyOften needs to tell them apart; 3/1 and
    /// 7/2 are equal, but are not compared with each other.
    /// </summary>
    public static TheoryData<int, int, string[]> Layouts => new()
    {
        // Each entry: template, x, y, z in lay order.
        { 3, 1, new[] { "Heart 0 0.8 95", "Coin 2 1 95", "Coin -2 0.2 95", "Coin 0 0.2 115", "Coin 2 1 115", "Coin -2 1 115", "Coin 0 0.2 125", "Coin 2 0.2 125", "Coin -2 1 125" } },
        { 3, 2, new[] { "Diamond 0 0.25 95", "Coin 2 1 95", "Coin -2 1 95", "Coin 0 0.2 115", "Coin 2 0.2 115", "Coin -2 1 115", "Coin 0 1 125", "Coin 2 0.2 125", "Coin -2 0.2 125" } },
        { 3, 3, new[] { "Coin 0 1 95", "Coin 2 0.2 95", "Coin -2 1 95", "Coin 0 0.2 115", "Coin 2 1 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 0.2 125", "Coin -2 1 125" } },
        { 5, 1, new[] { "Heart 2 0.8 95", "Coin 0 1 115", "Coin 2 1 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 1 125", "Coin -2 0.2 125" } },
        { 5, 2, new[] { "Diamond 0 0.25 95", "Coin 0 0.2 115", "Coin 2 0.2 115", "Coin -2 1 115", "Coin 0 1 125", "Coin 2 0.2 125", "Coin -2 0.2 125" } },
        { 5, 3, new[] { "Coin 0 1 115", "Coin 2 0.2 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 0.2 125", "Coin -2 0.2 125" } },
        { 5, 4, new[] { "Coin 0 1 115", "Coin 2 1 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 1 125", "Coin -2 0.2 125" } },
        { 5, 5, new[] { "Coin 0 0.2 115", "Coin 2 0.2 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 1 125", "Coin -2 1 125" } },
        { 7, 1, new[] { "Diamond 0 0.25 95", "Coin 2 1 95", "Coin -2 1 95", "Coin 0 0.2 115", "Coin 2 0.2 115", "Coin -2 0.2 115", "Coin 0 1 125", "Coin 2 1 125", "Coin -2 1 125" } },
        { 7, 2, new[] { "Heart 0 0.8 95", "Coin 2 1 95", "Coin -2 0.2 95", "Coin 0 0.2 115", "Coin 2 1 115", "Coin -2 1 115", "Coin 0 0.2 125", "Coin 2 0.2 125", "Coin -2 1 125" } },
        { 7, 3, new[] { "Coin 0 1 95", "Coin 2 1 95", "Coin -2 0.2 95", "Coin 0 0.2 115", "Coin 2 1 115", "Coin -2 1 115", "Coin 0 0.2 125", "Coin 2 0.2 125", "Coin -2 1 125" } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Formation_LaysItsLayoutInOrder(int pattern, int layout, string[] expected)
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            // LayLayout takes the layout number as an argument, so no random draw decides which
            // row of the table is tested.
            s.LayLayout(pattern, layout);
            // The invariant culture keeps the decimal point, so "0.2" matches the table on a
            // machine whose culture writes a comma.
            string[] laid = Copies(t).Select(static c => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.Name} {c.Position.X} {c.Position.Y} {c.Position.Z}")).ToArray();
            Assert.Equal(expected, laid);
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void Formation_DrawsEachLayoutEquallyOften(int pattern, int layouts)
    {
        (TrackScene t, RunnerCreateHole s) = Build(seed: 3);
        using (t)
        {
            t.Step();
            // Layouts are numbered from 1, so the array has one extra entry and index 0 stays
            // unused; a match of 0 means that no layout fitted.
            var counts = new int[layouts + 1];
            for (int i = 0; i < 600; i++)
            {
                int before = Copies(t).Count;
                s.LayPattern(pattern);
                // Skipping the copies that were there before leaves just the pieces of this lay,
                // in their order.
                List<(string Name, Vector3 Position)> lay = Copies(t).Skip(before).ToList();
                int match = 0;
                for (int d = 1; d <= layouts; d++)
                {
                    if (RunnerCreateHole.Layout(pattern, d).Select(static c => (Name(c.Piece), new Vector3(c.X, c.Y, c.Z))).SequenceEqual(lay))
                    {
                        match = d;
                    }
                }

                Assert.NotEqual(0, match);
                counts[match]++;
            }

            for (int d = 1; d <= layouts; d++)
            {
                // Allows half to one and a half times the even share. For 3 layouts that is 200,
                // so 100 to 300; for 5 it is 120, so 60 to 180.
                Assert.InRange(counts[d], 600 / layouts / 2, 600 / layouts * 3 / 2);
            }
        }
    }

    [Fact]
    public void PatternsOtherThanOne_LayAtFixedZ_WhereverPlayerIs()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            // The player is put far down the track, so a z taken relative to it would land near
            // 5000 and miss the range of 90 to 125.
            t.Player.Position = new Vector3(0f, 0f, 5000f);
            t.Step();
            s.LayLayout(3, 1);
            s.LayPattern(6);
            Assert.All(Copies(t), static c => Assert.InRange(c.Position.Z, 90f, 125f));
        }
    }

    /// <summary>
    /// Streams come back after 0.25 s. The formations wait longer: 1 s for pattern 1, 1.5 s for 5,
    /// and 2 s for 3 and 7.
    /// </summary>
    public static TheoryData<int, float> RearmDelays => new()
    {
        { 1, 1f }, { 2, 0.25f }, { 3, 2f }, { 4, 0.25f }, { 5, 1.5f }, { 6, 0.25f }, { 7, 2f }, { 8, 0.25f }, { 9, 0.25f }, { 10, 0.25f },
    };

    [Theory]
    [MemberData(nameof(RearmDelays))]
    public void ActivePattern_IsLaidAgain_ItsRearmDelayPlusOneToTwoFramesLater(int pattern, float delay)
    {
        (TrackScene t, RunnerCreateHole s) = Build(fps: 100f);
        using (t)
        {
            t.Step();
            // Arm also makes the pattern the current one, replacing pattern 1 from entry. Four
            // lays take little more than 6 s even at the 2 s delay, so the end of the period at 20
            // s doesn't interfere.
            s.Arm(pattern);
            t.Speed.SpeedManager = 25f;
            var lays = new List<double>();
            int ticks = 0;
            int copies = 0;
            while (lays.Count < 4)
            {
                t.Step();
                int tickNow = GetCounter(s, pattern);
                int copiesNow = Copies(t).Count;
                // Two signs of a lay are needed. A stream tick may lay nothing, so its counter is
                // watched; formations have no counter here, so a change in the number of copies
                // stands for them.
                if (tickNow != ticks || (pattern is 1 or 3 or 5 or 7 && copiesNow != copies))
                {
                    lays.Add(t.Time);
                }

                ticks = tickNow;
                copies = copiesNow;
            }

            for (int i = 1; i < lays.Count; i++)
            {
                Assert.InRange(lays[i] - lays[i - 1], delay + 0.01 - 1e-6, delay + 0.02 + 1e-6);
            }
        }
    }

    [Fact]
    public void ArmedPattern_WaitsWhileTheTrackStands_AndIsLaidInTheFirstMovingFrame()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            s.Arm(6);
            // One second passes, four times the delay of pattern 6, and the flag stays raised
            // without a tick. It is used up in the first frame with speed.
            t.Step(50);
            Assert.Equal(0, s.Create6Counter);
            Assert.True(s.IsArmed(6));
            t.Speed.SpeedManager = 25f;
            t.Step();
            Assert.Equal(1, s.Create6Counter);
        }
    }

    [Fact]
    public void RearmTimerOfAnInactivePattern_LeavesItsFlagRaisedWithoutEffect()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Step();
            s.Arm(6);
            t.Speed.SpeedManager = 25f;
            t.Step();
            // Pattern 6 was laid a frame ago and its 0.25 s timer is running. Making pattern 2
            // current doesn't stop that timer: within the next second it raises the flag of 6, but
            // the count stays at 1 because 6 is no longer current.
            s.Arm(2);
            t.Step(50);
            Assert.True(s.IsArmed(6));
            Assert.Equal(1, s.Create6Counter);
        }
    }

    [Fact]
    public void RearmTimerRunningOutInTheGap_IsLaidInTheFirstFrameOfItsNextPeriod_Once()
    {
        // Find a seed whose first gap draws pattern 5 again; its 1.5-second timer runs out inside the gap.
        for (ulong seed = 1; seed < 400; seed++)
        {
            (TrackScene t, RunnerCreateHole s) = Build(seed);
            using (t)
            {
                // Arming at 19.95 s puts the lay just before the period ends, so the timer runs
                // out near 21.47 s and the gap near 21.5 s. The stop at 21.48 s has to fall
                // between the two; a seed whose gap is already over is skipped.
                t.RunUntil(19.95);
                s.Arm(5);
                t.Speed.SpeedManager = 25f;
                t.Step();
                t.RunUntil(21.48);
                if (s.CreateNo != 0)
                {
                    continue;
                }

                Assert.True(s.IsArmed(5));
                int copies = Copies(t).Count;
                while (s.CreateNo == 0)
                {
                    t.Step();
                }

                if (s.CreateNo != 5)
                {
                    continue;
                }

                t.Step();
                Assert.True(Copies(t).Count > copies);
                int laid = Copies(t).Count;
                // The flag was raised by the old timer and by the new draw, yet gives one lay.
                // Waiting 1.4 s stays below the 1.5 s delay, so a further lay in this time would
                // be a second one for the same flag.
                t.RunUntil(t.Time + 1.4);
                Assert.Equal(laid, Copies(t).Count);
                return;
            }
        }

        Assert.Fail("no seed drew pattern 5 twice in a row");
    }

    [Fact]
    public void PatternThreeDrawnAgainRightAfterItself_IsLaidByTwoChains()
    {
        // Find a seed whose first gap draws pattern 3 again; the search is deterministic.
        for (ulong seed = 1; seed < 400; seed++)
        {
            (TrackScene t, RunnerCreateHole s) = Build(seed);
            using (t)
            {
                // Armed at 19.7 s, pattern 3 is laid at once and its 2 s timer runs on through the
                // gap to about 21.7 s. The new period lays it near 21.5 s, so from then on two
                // timers re-arm the same pattern.
                t.RunUntil(19.7);
                s.Arm(3);
                t.Speed.SpeedManager = 25f;
                var lays = new List<double>();
                int copies = 0;
                while (t.Time < 27.0)
                {
                    t.Step();
                    int n = Copies(t).Count;
                    if (n != copies)
                    {
                        lays.Add(t.Time);
                    }

                    copies = n;
                }

                if (!(t.Time > 21.6 && s.CreateNo == 3))
                {
                    continue;
                }

                // Old period: one lay just before 20 s. New period: two chains 2 s apart each, about 0.2 s apart.
                Assert.Single(lays, static x => x < 21.0);
                List<double> newPeriod = lays.Where(static x => x > 21.0).ToList();
                // Up to 27 s the chains lay near 21.5, 23.5 and 25.5 s and near 21.7, 23.7 and
                // 25.8 s. They alternate, so entries 0 and 2 belong to one chain and entries 1 and
                // 3 to the other.
                Assert.Equal(6, newPeriod.Count);
                Assert.InRange(newPeriod[1] - newPeriod[0], 0.1, 0.3);
                Assert.InRange(newPeriod[2] - newPeriod[0], 2.0, 2.05);
                Assert.InRange(newPeriod[3] - newPeriod[1], 2.0, 2.05);
                return;
            }
        }

        Assert.Fail("no seed drew pattern 3 twice in a row");
    }

    private static string Name(RunnerCreateHole.Piece p) => Pieces[(int)p];

    private static void SetCounter(RunnerCreateHole s, int pattern, int value)
    {
        switch (pattern)
        {
            case 6:
                s.Create6Counter = value;
                break;
            case 8:
                s.Create8Counter = value;
                break;
            default:
                s.Counter = value;
                break;
        }
    }

    /// <summary>
    /// Returns 0 for the formations, which keep no count; callers that need to notice their lays
    /// must compare copies instead.
    /// </summary>
    private static int GetCounter(RunnerCreateHole s, int pattern) => pattern switch
    {
        6 => s.Create6Counter,
        8 => s.Create8Counter,
        1 or 3 or 5 or 7 => 0,
        _ => s.Counter,
    };

    [Fact]
    public void AtTimeScaleZero_PeriodsAndRearmTimersStandStill_AndGoOnWhereTheyStood()
    {
        (TrackScene t, RunnerCreateHole s) = Build();
        using (t)
        {
            t.Speed.SpeedManager = 25f;
            t.RunUntil(15.0);
            Assert.Equal(1, s.CreateNo);
            int laid = Copies(t).Count;

            // Paused as the pause button does it: time scale 0 and the track stopped, for a minute of frames.
            double paused = t.Time;
            t.Host.Game.Clock.TimeScale = 0f;
            t.Speed.SpeedManager = 0f;
            t.Step(3000);
            Assert.Equal(1, s.CreateNo);
            // t.Time itself stands still at time scale 0, so the limits used after the pause count
            // unpaused time: the period still ends near 20 s although 3000 more frames were run.
            Assert.Equal(paused, t.Time);
            Assert.Equal(laid, Copies(t).Count);

            t.Host.Game.Clock.TimeScale = 1f;
            t.Speed.SpeedManager = 25f;
            t.RunUntil(19.9);
            Assert.Equal(1, s.CreateNo);
            t.RunUntil(20.1);
            Assert.Equal(0, s.CreateNo);
            t.RunUntil(21.7);
            Assert.InRange(s.CreateNo, 1, 10);
        }
    }
}
