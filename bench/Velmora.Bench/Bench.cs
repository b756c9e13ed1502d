/*
 * Measures a game program by starting it and its baselines as child processes and reading what
 * they print, how long they live and what Linux reports about them. Run takes the measurements in
 * a fixed order; they print their details as they go and add rows to a shared table, printed at
 * the end. The frame dumps come first, because the later replay runs draw the files that step
 * recorded. Launches go through small helpers that build the argument list, and all but the
 * simultaneous memory runs have their exit code checked. A missing figure mostly becomes NaN,
 * which Median skips and which fails a target comparison.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Bench;

/// <summary>What the benchmark measures and where it keeps its files.</summary>
internal sealed record BenchSetup(
    string Game,
    string? Before,
    string Self,
    string Scratch,
    string Pictures,
    int Runs,
    double WindowSeconds,
    double MemorySeconds,
    double HourSeconds);

/// <summary>The measurements, each taken from outside the game, with the baseline run beside it in the same session.</summary>
internal sealed partial class Bench
{
    /// <summary>
    /// Given to the game wherever no other seed is named, so that repeated runs and the dumped
    /// frames play the same course. Headless uses 1, 2, 3 and so on instead, and the before/after
    /// pictures use 7 and 11.
    /// </summary>
    private const string Seed = "7";

    /// <summary>Moments of the dumped run, in seconds since the start in "RunnerGamePlay" (the bot is running by 1.5 s).</summary>
    private static readonly double[] DumpMoments = { 1.5, 4, 6, 8 };

    /// <summary>
    /// Used both to write arguments and to parse figures: the patterns below accept only digits and
    /// a point, so a culture with a decimal comma would break both directions.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The limit for one launch, not for the whole benchmark. ChildRun kills a child that passes
    /// it, and the exit code of the killed process then makes Check throw.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(15);

    private readonly BenchSetup _s;
    private readonly int _runs;
    /// <summary>
    /// Finished rows wait here until the end, so the summary stays in one block after the progress
    /// lines of the measurements.
    /// </summary>
    private readonly List<string> _table = new();
    /// <summary>
    /// Paths of the dumped frames, filled by DumpAndCompare and read by ReplayArgs. A replay
    /// started before that step would be given no frames.
    /// </summary>
    private readonly List<string> _dumps = new();
    /// <summary>
    /// Counts the data directories handed out, so that no two launches of a game share saved state
    /// within one benchmark.
    /// </summary>
    private int _dataDirs;

    public Bench(BenchSetup setup)
    {
        _s = setup;
        // At least one run, even for 0 or a negative setting: the rows take Max and Min over the
        // runs, and these throw on an empty list.
        _runs = Math.Max(1, setup.Runs);
    }

    /// <summary>What starts a program: dotnet for an assembly, the file itself for a native build (a release).</summary>
    private static string Launcher(string program) => program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : program;

    /// <summary>The arguments before a program's own: the assembly for dotnet, none for a native build.</summary>
    private static List<string> Launched(string program) =>
        program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new List<string> { program } : new List<string>();

    public int Run()
    {
        // Read before the first child starts, so it shows the load of the machine and not that of
        // the benchmark itself.
        string loadBefore = Load();
        Console.WriteLine("game: " + _s.Game + (_s.Before != null ? "\nbefore: " + _s.Before : ""));
        Console.WriteLine(string.Format(Inv, "{0} runs of each kind; window runs {1} s uncapped, memory and CPU run {2} s capped, long headless run {3} s of game time", _runs, _s.WindowSeconds, _s.MemorySeconds, _s.HourSeconds));
        Console.WriteLine("load at the start: " + loadBefore);
        // Must stay ahead of WindowFrames and MemoryAndCpu, which replay the frames dumped here.
        DumpAndCompare();
        WindowFrames();
        StartUp();
        MemoryAndCpu();
        Headless();
        if (_s.Before != null)
        {
            BeforeAndAfter(_s.Before);
        }

        Archives();
        ReadmeCommand();
        Console.WriteLine();
        Console.WriteLine("load at the start: " + loadBefore + "; at the end: " + Load());
        Console.WriteLine(Row("figure", "game", "baseline", "ratio", "target", "met"));
        foreach (string row in _table)
        {
            Console.WriteLine(row);
        }

        // The result is 0 even when a row says "NOT met"; a child that fails or a picture that
        // can't be compared ends the benchmark with an exception instead.
        return 0;
    }

    /// <summary>The 1, 5 and 15 minute load averages: the machine may be shared.</summary>
    private static string Load()
    {
        try
        {
            // The file holds five fields, such as "0.50 0.40 0.30 1/200 4321"; the first three are
            // the averages. Where there is no /proc the read throws a kind of IOException, and the
            // answer is "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " on " + Environment.ProcessorCount + " cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Dumps a few frames of a seeded run with screenshots of the same frames, draws each dump with the replay and
    /// compares its picture with the game's: the replay baseline is only fair if it draws what the game draws.
    /// </summary>
    private void DumpAndCompare()
    {
        Console.WriteLine();
        Console.WriteLine("replay baseline: the game's frames dumped at " + string.Join(", ", DumpMoments.Select(m => Num(m) + " s")) + " (seed " + Seed + ", 60 fps game time), drawn again by a bare program");
        // The run outlasts the last moment by half a second, 8 + 0.5 = 8.5 s, so that the final
        // screenshot and dump are taken before it ends. The fixed 60 fps keeps the moments on the
        // same frames from run to run.
        var args = new List<string> { "--scene", "RunnerGamePlay", "--autoplay", "--fps", "60", "--seconds", Num(DumpMoments[^1] + 0.5) };
        foreach (double m in DumpMoments)
        {
            string name = "frame-" + Num(m);
            // Picture and dump are asked for at the same moment under the same stem, for example
            // frame-1.5-game.png and frame-1.5.vfd, since the comparison below only means
            // something for one and the same frame.
            args.AddRange(new[] { "--screenshot", Num(m), Path.Combine(_s.Pictures, name + "-game.png"), "--dump-frame", Num(m), Path.Combine(_s.Pictures, name + ".vfd") });
            _dumps.Add(Path.Combine(_s.Pictures, name + ".vfd"));
        }

        Game(args.ToArray());
        var differing = new List<string>();
        double worst = 0;
        foreach (double m in DumpMoments)
        {
            string name = Path.Combine(_s.Pictures, "frame-" + Num(m));
            // One process per dump draws the picture that the next line compares. The game has
            // already exited here, so its files are complete.
            Check(ChildRun.Start(Launcher(_s.Self), new List<string>(Launched(_s.Self)) { "--replay-shot", name + ".vfd", name + "-replay.png" }, Timeout), "replay screenshot");
            var d = Pictures.Compare(name + "-game.png", name + "-replay.png", out string? problem);
            // The pattern fails only on null, the case where "problem" says why; past the throw,
            // share and largest are set.
            if (d is not var (share, largest))
            {
                throw new InvalidOperationException("the replay's picture could not be compared: " + problem);
            }

            Console.WriteLine(string.Format(Inv, "  {0} s: {1:0.000} % of pixels differ by more than 10 % (largest channel difference {2}); {3}-game.png beside {3}-replay.png", Num(m), share * 100, largest, name));
            differing.Add(F(share * 100, "0.00"));
            worst = Math.Max(worst, share);
        }

        // The share is a fraction while the row shows percent: a worst share of 0.0004 prints as
        // 0.04 and is met, as the limit 0.001 is 0.1 %. The worst moment decides, not the average.
        _table.Add(Row("replay picture vs game's, % pixels off", string.Join(" ", differing), "—", "—", "≤ 0.1 % (the same picture)", Met(worst <= 0.001)));
    }

    /// <summary>Uncapped window runs of the game, the game unbatched, the replay and the two cube baselines, interleaved.</summary>
    private void WindowFrames()
    {
        Console.WriteLine();
        Console.WriteLine("window frame, uncapped (game: autoplay run; baselines: the replay of its dumped frames, and cubes as many as it draws meshes)");
        var game = new List<Frames>();
        var unbatched = new List<Frames>();
        var replay = new List<Frames>();
        var batched = new List<Frames>();
        var separate = new List<Frames>();
        double drawCalls = 0, meshDraws = 0, replayDraws = 0;
        int meshes = 0;
        // Each round runs all five kinds one after the other, so that a change in the machine's
        // load falls on all of them and the ratios within a round stay comparable.
        for (int r = 0; r < _runs; r++)
        {
            ChildRun g = Game("--scene", "RunnerGamePlay", "--autoplay", "--bench", "--seconds", Num(_s.WindowSeconds));
            Frames gf = Frames.Parse(g, "window frame");
            game.Add(gf);
            // A missing line becomes an empty string, which can't match. That is fatal here,
            // unlike for the replay's draws below, because the mesh count sets the size of the
            // cube baselines.
            Match draws = DrawsLine().Match(g.Line("bench (draws)") ?? "");
            if (!draws.Success)
            {
                throw new InvalidOperationException("no draw figures in the game's output:\n" + g.Output());
            }

            drawCalls = double.Parse(draws.Groups[1].Value, Inv);
            meshDraws = double.Parse(draws.Groups[2].Value, Inv);
            // The game reports an average, so it is rounded to a whole number of cubes: 41.6
            // meshes give 42. The count is taken anew in each round, and the draw call row at the
            // end shows the figures of the last one.
            meshes = (int)Math.Round(meshDraws);

            // The same game drawing every mesh with its own call: what the batching is worth, side by side.
            Frames uf = Frames.Parse(Game("--scene", "RunnerGamePlay", "--autoplay", "--bench", "--unbatched", "--seconds", Num(_s.WindowSeconds)), "window frame");
            unbatched.Add(uf);
            ChildRun rp = Self(ReplayArgs(_s.WindowSeconds, capped: false), "replay");
            Frames rf = Frames.Parse(rp, "window frame");
            replay.Add(rf);
            Match rd = ReplayDrawsLine().Match(rp.Line("bench (draws)") ?? "");
            // Only shown in the table and never judged, so a missing line gives NaN instead of
            // ending the benchmark.
            replayDraws = rd.Success ? double.Parse(rd.Groups[1].Value, Inv) : double.NaN;
            Frames bf = Frames.Parse(Bare(meshes, batched: true, _s.WindowSeconds, capped: false), "window frame");
            Frames sf = Frames.Parse(Bare(meshes, batched: false, _s.WindowSeconds, capped: false), "window frame");
            batched.Add(bf);
            separate.Add(sf);
            Console.WriteLine(string.Format(
                Inv,
                "  run {0}: game median {1:0.00} ms p99 {2:0.00} ms ({3:0.#} B/frame), unbatched {4:0.00} | replay median {5:0.00} p99 {6:0.00} ({7:0.#} B/frame) | {8} cubes batched {9:0.00}, separate {10:0.00} | game/replay {11:0.00}×",
                r + 1, gf.Median, gf.P99, gf.Allocated, uf.Median, rf.Median, rf.P99, rf.Allocated, meshes, bf.Median, sf.Median, gf.Median / rf.Median));
        }

        // The median of the ratios per round, not the ratio of the medians. With game times 2, 6,
        // 3 and replay times 1, 4, 3 the ratios are 2, 1.5 and 1, so the result is 1.5, while the
        // medians alone would give 3 / 3 = 1. Zip pairs by position, so both lists must get one
        // entry per round.
        double ratio = Median(game.Zip(replay, (g, b) => g.Median / b.Median));
        _table.Add(Row("window frame median, ms (uncapped)", F(Median(game.Select(f => f.Median))), F(Median(replay.Select(f => f.Median))) + " replay", F(ratio) + "× replay", "— (≤ 0.7× with --before)", "—"));
        _table.Add(Row("  second line: cubes", "", F(Median(batched.Select(f => f.Median))) + " batched, " + F(Median(separate.Select(f => f.Median))) + " separate", F(Median(game.Zip(batched, (g, b) => g.Median / b.Median))) + "× batched", "—", "—"));
        _table.Add(Row("  the game --unbatched, median ms", F(Median(unbatched.Select(f => f.Median))), "—", F(Median(unbatched.Zip(game, (u, g) => u.Median / g.Median))) + "× batched game", "—", "—"));
        // The slowest run decides whether the target is met, so one bad run can't hide behind the
        // median; the allocation row below is judged in the same way.
        _table.Add(Row("window frame p99, ms (every run)", string.Join(" ", game.Select(f => F(f.P99))), F(Median(replay.Select(f => f.P99))) + " replay", "—", "≤ 12 ms", Met(game.Max(f => f.P99) <= 12)));
        // Met when the game needs fewer than half as many calls as meshes: 40 meshes allow up to
        // 19.9 calls. A count of zero doesn't pass as good batching.
        _table.Add(Row("draw calls per run frame", F(drawCalls, "0.#") + " for " + F(meshDraws, "0.#") + " meshes", F(replayDraws, "0.#") + " replay (dumped frames)", "—", "grouped; shadows one draw", Met(drawCalls > 0 && drawCalls < meshDraws / 2)));
        _table.Add(Row("allocation per window frame, B", F(Median(game.Select(f => f.Allocated)), "0.#"), F(Median(replay.Select(f => f.Allocated)), "0.#") + " replay", "—", "≤ 16 B", Met(game.Max(f => f.Allocated) <= 16)));
    }

    /// <summary>Process start to the first frame shown, the game's start scene against a bare window's first clear.</summary>
    private void StartUp()
    {
        Console.WriteLine();
        // The same test as in Launcher: this benchmark runs natively unless it is given as a .dll.
        // It decides the labels and whether the start-up target is judged at all.
        bool native = !_s.Self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        Console.WriteLine("process start → first frame shown (bare window: " + (native ? "this benchmark, native" : "this benchmark under dotnet; publish it natively for the AOT baseline") + ")");
        var game = new List<double>();
        var bare = new List<double>();
        // Twice the runs: a start is short and noisy.
        for (int r = 0; r < _runs * 2; r++)
        {
            ChildRun g = Game("--bench", "--seconds", "0");
            ChildRun b = Bare(0, batched: true, 0, capped: false);
            // The time at which the line reached this process, counted from just before the child
            // was started, so runtime start-up is included. Without the line the value is NaN, and
            // Median leaves that round out.
            double gs = g.LineTime("bench: first frame shown") ?? double.NaN;
            double bs = b.LineTime("bench: first frame shown") ?? double.NaN;
            game.Add(gs);
            bare.Add(bs);
            Console.WriteLine(string.Format(Inv, "  run {0}: game {1:0.000} s, bare window {2:0.000} s", r + 1, gs, bs));
        }

        double ratio = Median(game.Zip(bare, (g, b) => g / b));
        // Judged only against a native baseline: under dotnet the bare window's own start includes
        // the runtime and JIT, which would make the ratio look better than the target means.
        _table.Add(Row("start → first frame, s", F(Median(game), "0.000"), F(Median(bare), "0.000") + (native ? " bare AOT window" : " bare window (JIT)"), F(ratio) + "×", "≤ 1.15× a bare AOT window", native ? Met(ratio <= 1.15) : "— (not AOT)"));
    }

    /// <summary>
    /// A normal (60 fps capped) window run of the game beside the replay and an idle bare window, all at once: peak
    /// resident memory, and CPU seconds per real second after the first five (what a laptop's battery feels).
    /// </summary>
    private void MemoryAndCpu()
    {
        Console.WriteLine();
        Console.WriteLine(string.Format(Inv, "capped window runs of {0} s at 60 fps, at the same time: the game, the replay of its frames, an idle bare window", _s.MemorySeconds));
        var game = new List<(double Peak, double Cpu)>();
        var replay = new List<(double Peak, double Cpu)>();
        var idle = new List<(double Peak, double Cpu)>();
        // The results come back in the order of this array, which the indexes below rely on. They
        // don't go through Check, because a run stopped by the time limit ends with a failing exit
        // code although its samples are good.
        ChildRun[] runs = ChildRun.StartAll(
            new[]
            {
                (Launcher(_s.Game), (IEnumerable<string>)GameArgs("--scene", "RunnerGamePlay", "--autoplay", "--seconds", Num(_s.MemorySeconds))),
                (Launcher(_s.Self), (IEnumerable<string>)ReplayArgs(_s.MemorySeconds, capped: true)),
                (Launcher(_s.Self), (IEnumerable<string>)BareArgs(0, batched: true, _s.MemorySeconds, capped: true)),
            },
            // Game time stands still while an ad is in front, so the wall clock ends this run.
            TimeSpan.FromSeconds(_s.MemorySeconds + 3));
        (double Peak, double Cpu) Figures(ChildRun r) => (r.PeakMegabytes, r.CpuPerSecond(from: 5));
        game.Add(Figures(runs[0]));
        replay.Add(Figures(runs[1]));
        idle.Add(Figures(runs[2]));
        Console.WriteLine(string.Format(
            Inv,
            "  game: peak {0:0} MB, {1:0.000} CPU s per s | replay: peak {2:0} MB, {3:0.000} CPU s per s | idle bare window: peak {4:0} MB, {5:0.000} CPU s per s",
            game[0].Peak, game[0].Cpu, replay[0].Peak, replay[0].Cpu, idle[0].Peak, idle[0].Cpu));
        // The CPU figures leave out the first five seconds and need two samples after them, taken
        // about half a second apart. A shorter run gives NaN, and the comparison with 1.1 then
        // comes out as "NOT met".
        double cpuRatio = game[0].Cpu / replay[0].Cpu;
        _table.Add(Row("CPU s per real s, 60 fps capped", F(game[0].Cpu, "0.000"), F(replay[0].Cpu, "0.000") + " replay, " + F(idle[0].Cpu, "0.000") + " idle", F(cpuRatio) + "× replay", "≤ 1.1× the replay", Met(cpuRatio <= 1.1)));
        // A difference in MB, not a ratio: 150 MB beside a replay of 135 MB is 15 over and within
        // the 20 allowed.
        double over = game[0].Peak - replay[0].Peak;
        _table.Add(Row("peak resident memory, 60 fps run, MB", F(game[0].Peak, "0"), F(replay[0].Peak, "0") + " replay, " + F(idle[0].Peak, "0") + " idle", "+" + F(over, "0") + " MB replay, +" + F(game[0].Peak - idle[0].Peak, "0") + " idle", "≤ +20 MB over the replay", Met(over <= 20)));
    }

    /// <summary>Autoplay headless runs from the splash and from "RunnerGamePlay": the first minute and an hour, timed from outside, beside the engine's bare loop.</summary>
    private void Headless()
    {
        Console.WriteLine();
        Console.WriteLine("headless autoplay (wall time of the whole process, start included); seeds 1 to " + _runs + "; baseline: the engine's frame loop over an empty scene");
        var bareMinute = Frames.Parse(Self(new List<string>(Launched(_s.Self)) { "--bare-headless", "60" }, "bare headless"), "simulation per frame");
        ChildRun bareHourRun = Self(new List<string>(Launched(_s.Self)) { "--bare-headless", Num(_s.HourSeconds) }, "bare headless");
        Frames bareHour = Frames.Parse(bareHourRun, "simulation per frame");
        // Game time divided by the wall time of the whole process: 3600 s played in 1.5 s is
        // 2400×.
        double bareHourSpeed = _s.HourSeconds / bareHourRun.WallSeconds;
        Console.WriteLine(string.Format(Inv, "  bare engine loop: {0:0} s in {1:0.00} s ({2:0}×), {3:0.#} B/frame over the hour, slowest frame {4:0.00} ms; a minute's process {5:0.#} B/frame", _s.HourSeconds, bareHourRun.WallSeconds, bareHourSpeed, bareHour.Allocated, bareHour.Max, bareMinute.Allocated));
        foreach (string start in new[] { "RunnerGamePlay", "splash" })
        {
            var minute = new List<double>();
            var loop = new List<double>();
            var hour = new List<double>();
            var alloc = new List<double>();
            var steady = new List<double>();
            var steadyMedian = new List<double>();
            var slowest = new List<double>();
            var held = new List<double>();
            // From the splash no scene is named, so the game opens its own first scene.
            string[] scene = start == "splash" ? Array.Empty<string>() : new[] { "--scene", start };
            for (int r = 0; r < _runs; r++)
            {
                // Seeds start at 1 and differ between rounds, so the worst values below cover
                // several courses and not one course repeated.
                string seed = (r + 1).ToString(Inv);
                ChildRun m = Game(seed, [.. scene, "--headless", "--autoplay", "--bench", "--seconds", "60"]);
                ChildRun h = Game(seed, [.. scene, "--headless", "--autoplay", "--bench", "--seconds", Num(_s.HourSeconds)]);
                Frames hf = Frames.Parse(h, "simulation per frame");
                // The minute's own report of the time spent in frames; set beside the wall time of
                // the process, it shows how much went into starting and ending.
                Match speed = SpeedLine().Match(m.Line("bench (simulation speed)") ?? "");
                loop.Add(speed.Success ? double.Parse(speed.Groups[1].Value, Inv) : double.NaN);
                // Group 1 is the median window and group 2 the worst; they go to separate lists,
                // and only the worst is judged.
                Match w = SteadyLine().Match(h.Line("bench (allocation in 10 s windows") ?? "");
                steady.Add(w.Success ? double.Parse(w.Groups[2].Value, Inv) : double.NaN);
                steadyMedian.Add(w.Success ? double.Parse(w.Groups[1].Value, Inv) : double.NaN);
                Match k = StatisticsLine().Match(h.Line("bench (statistics)") ?? "");
                held.Add(k.Success ? double.Parse(k.Groups[1].Value, Inv) : double.NaN);
                minute.Add(m.WallSeconds);
                // Despite its name the list holds speeds, not durations, so its Min is the slowest
                // hour.
                hour.Add(_s.HourSeconds / h.WallSeconds);
                alloc.Add(hf.Allocated);
                slowest.Add(hf.Max);
                Console.WriteLine(string.Format(
                    Inv,
                    "  from {0}, seed {1}: first minute {2:0.00} s ({3:0}×; its frames {4:0.00} s), {5:0} s in {6:0.00} s ({7:0}×), {8:0.#} B/frame after the first second, slowest frame {9:0.00} ms, statistics {10:0} KB",
                    start, seed, m.WallSeconds, 60 / m.WallSeconds, loop[^1], _s.HourSeconds, h.WallSeconds, hour[^1], alloc[^1], slowest[^1], held[^1]));
            }

            string from = start == "splash" ? "from the splash" : "--scene " + start;
            // The speed target applies to the run that starts in the gameplay scene; the splash
            // run is listed without a verdict.
            _table.Add(Row("headless hour, × real time", F(Median(hour), "0") + " (" + F(hour.Min(), "0") + "–" + F(hour.Max(), "0") + ") " + from, F(bareHourSpeed, "0") + " bare loop", "—", start == "splash" ? "—" : "≥ 2000×", start == "splash" ? "—" : Met(Median(hour) >= 2000)));
            _table.Add(Row("  allocation per frame after 1 s, B", F(Median(alloc), "0.#") + " (max " + F(alloc.Max(), "0.#") + ") " + from, F(bareHour.Allocated, "0.#") + " bare loop", "—", "≤ 8 B", Met(alloc.Max() <= 8)));
            _table.Add(Row("  10 s windows of play, B per frame", "median " + F(Median(steadyMedian), "0.#") + ", worst " + F(steady.Max(), "0.#"), "—", "—", "≤ 8 B", Met(steady.Max() <= 8)));
            _table.Add(Row("  slowest frame (a retry's), ms", F(slowest.Max()) + " " + from, F(bareHour.Max) + " bare loop", "—", "≤ 2 ms", Met(slowest.Max() <= 2)));
            _table.Add(Row("  --bench statistics held, KB", F(held.Max(), "0") + " over " + Num(_s.HourSeconds) + " s", "—", "—", "bounded (≤ 1 MB, any length)", Met(held.Max() <= 1024)));
            if (start == "RunnerGamePlay")
            {
                double wall = Median(minute);
                // The target covers the whole process: 60 / wall >= 300 means the first minute
                // must be over within 0.2 s, start included.
                _table.Add(Row("headless first minute, whole process", F(wall, "0.00") + " s (" + F(60 / wall, "0") + "×) " + from, F(Median(loop), "0.00") + " s its frame loop", "—", "≥ 300×", Met(60 / wall >= 300)));
            }
        }
    }

    /// <summary>The earlier build beside this one: uncapped window frames in pairs, and screenshots at two seeds and two moments.</summary>
    private void BeforeAndAfter(string before)
    {
        Console.WriteLine();
        Console.WriteLine("this build beside the earlier one (--before)");
        var ratios = new List<double>();
        var nows = new List<double>();
        var thens = new List<double>();
        for (int r = 0; r < _runs; r++)
        {
            Frames now = Frames.Parse(Game("--scene", "RunnerGamePlay", "--autoplay", "--bench", "--seconds", Num(_s.WindowSeconds)), "window frame");
            // Started directly, as Game is bound to the current build, but with the same seed and
            // arguments, so that the two differ only in the program.
            Frames then = Frames.Parse(Check(ChildRun.Start(Launcher(before), ArgsFor(before, Seed, "--scene", "RunnerGamePlay", "--autoplay", "--bench", "--seconds", Num(_s.WindowSeconds)), Timeout), "earlier game"), "window frame");
            ratios.Add(now.Median / then.Median);
            nows.Add(now.Median);
            thens.Add(then.Median);
            Console.WriteLine(string.Format(Inv, "  run {0}: this build {1:0.00} ms, the earlier {2:0.00} ms, {3:0.00}×", r + 1, now.Median, then.Median, ratios[^1]));
        }

        _table.Add(Row("window frame vs the earlier build, ms", F(Median(nows)), F(Median(thens)) + " earlier build", F(Median(ratios)) + "× earlier", "≤ 0.7×", Met(Median(ratios) <= 0.7)));
        var shares = new List<string>();
        double worst = 0;
        foreach (string seed in new[] { "7", "11" })
        {
            var shotArgs = new List<string> { "--scene", "RunnerGamePlay", "--autoplay", "--fps", "60", "--seconds", "8.5" };
            foreach (string at in new[] { "4", "8" })
            {
                // The "{0}" is kept as plain text here and replaced below by "now" or "before", so
                // both builds get the same list apart from the file names, such as
                // seed7-4s-now.png.
                shotArgs.AddRange(new[] { "--screenshot", at, Path.Combine(_s.Pictures, "seed" + seed + "-" + at + "s-{0}.png") });
            }

            foreach (string which in new[] { "now", "before" })
            {
                string[] a = shotArgs.Select(x => x.Replace("{0}", which, StringComparison.Ordinal)).ToArray();
                string program = which == "now" ? _s.Game : before;
                Check(ChildRun.Start(Launcher(program), ArgsFor(program, seed, a), Timeout), which + " screenshots");
            }

            foreach (string at in new[] { "4", "8" })
            {
                string stem = Path.Combine(_s.Pictures, "seed" + seed + "-" + at + "s-");
                var d = Pictures.Compare(stem + "before.png", stem + "now.png", out string? problem);
                if (d is not var (share, largest))
                {
                    throw new InvalidOperationException("the screenshots could not be compared: " + problem);
                }

                Console.WriteLine(string.Format(Inv, "  seed {0} at {1} s: {2:0.00} % of pixels differ by more than 10 % (largest {3}); {4}before.png beside {4}now.png", seed, at, share * 100, largest, stem));
                shares.Add(F(share * 100, "0.00"));
                // Kept over both seeds and both moments; the limit of 0.03 below is the 3 % shown
                // in the row.
                worst = Math.Max(worst, share);
            }
        }

        _table.Add(Row("picture vs the earlier build, % off", string.Join(" ", shares), "—", "—", "≤ 3 %", Met(worst <= 0.03)));
    }

    /// <summary>The release archives, when packaging/out holds any.</summary>
    private void Archives()
    {
        string folder = Path.Combine(Program.RepoRoot(), "packaging", "out");
        // A missing folder counts as no archives and gets a row without a verdict. The ordinal
        // sort keeps the rows in the same order on any machine.
        string[] files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "velmora-*").Where(f => f.EndsWith(".tar.gz", StringComparison.Ordinal) || f.EndsWith(".zip", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        if (files.Length == 0)
        {
            _table.Add(Row("archive sizes", "(no packaging/out)", "—", "—", "< 15 MB Linux, < 40 MB others", "—"));
            return;
        }

        foreach (string f in files)
        {
            double mb = new FileInfo(f).Length / 1048576.0;
            // The file name alone selects the limit: with "linux" in it an archive must stay under
            // 15 MB, otherwise under 40 MB, counted in units of 1,048,576 bytes.
            bool linux = Path.GetFileName(f).Contains("linux", StringComparison.Ordinal);
            _table.Add(Row("archive " + Path.GetFileName(f) + ", MB", F(mb, "0.0"), "—", "—", linux ? "< 15 MB" : "< 40 MB", Met(mb < (linux ? 15 : 40))));
        }
    }

    /// <summary>
    /// Takes the first README line that starts with "dotnet run" and names Velmora.Desktop, and
    /// checks that it asks for the Release configuration. An indented command isn't found, as the
    /// line must begin with those words; with no file or no such line the row says "(not found)"
    /// and "NOT met".
    /// </summary>
    private void ReadmeCommand()
    {
        string readme = Path.Combine(Program.RepoRoot(), "README.md");
        string? command = File.Exists(readme)
            ? File.ReadLines(readme).FirstOrDefault(l => l.StartsWith("dotnet run", StringComparison.Ordinal) && l.Contains("Velmora.Desktop", StringComparison.Ordinal))
            : null;
        bool optimised = command != null && (command.Contains("-c Release", StringComparison.Ordinal) || command.Contains("--configuration Release", StringComparison.Ordinal));
        _table.Add(Row("README's run command", command ?? "(not found)", "—", "—", "an optimised build", Met(optimised)));
    }

    private ChildRun Game(params string[] args) => Game(Seed, args);

    /// <summary>
    /// Calls with a seed and an array bind here, while a plain list of strings goes to the overload
    /// above and gets the default seed.
    /// </summary>
    private ChildRun Game(string seed, string[] args) => Check(ChildRun.Start(Launcher(_s.Game), ArgsFor(_s.Game, seed, args), Timeout), "game");

    private List<string> GameArgs(params string[] args) => ArgsFor(_s.Game, Seed, args);

    /// <summary>
    /// Builds the full list for a game: the assembly if dotnet starts it, the caller's arguments,
    /// then seed and data directory. For game.dll with --bench the first call gives game.dll
    /// --bench --seed 7 --data-dir …/run1. Each call uses up a directory number, so build a new
    /// list for each launch. Start it with Launcher of the same program, or the assembly argument
    /// won't fit.
    /// </summary>
    private List<string> ArgsFor(string program, string seed, params string[] args)
    {
        var all = Launched(program);
        all.AddRange(args);
        all.AddRange(new[] { "--seed", seed, "--data-dir", Path.Combine(_s.Scratch, "run" + (++_dataDirs).ToString(Inv)) });
        return all;
    }

    /// <summary>
    /// Unlike Game, this adds nothing to the arguments: the caller must put Launched(_s.Self) in
    /// front.
    /// </summary>
    private ChildRun Self(List<string> args, string what) => Check(ChildRun.Start(Launcher(_s.Self), args, Timeout), what);

    /// <summary>
    /// The dump paths come last, after the duration and the cap, and are copied from _dumps at the
    /// time of the call.
    /// </summary>
    private List<string> ReplayArgs(double seconds, bool capped) =>
        [.. Launched(_s.Self), "--replay", Num(seconds), capped ? "capped" : "uncapped", .. _dumps];

    private ChildRun Bare(int meshes, bool batched, double seconds, bool capped) =>
        Check(ChildRun.Start(Launcher(_s.Self), BareArgs(meshes, batched, seconds, capped), Timeout), "bare window");

    private List<string> BareArgs(int meshes, bool batched, double seconds, bool capped) =>
        new(Launched(_s.Self)) { "--bare-window", meshes.ToString(Inv), batched ? "batched" : "separate", Num(seconds), capped ? "capped" : "uncapped" };

    /// <summary>
    /// Hands the run back so that calls can be chained into parsing. On a non-zero exit code the
    /// exception carries the child's whole output, standard error included.
    /// </summary>
    private static ChildRun Check(ChildRun run, string what)
    {
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException("the " + what + " run exited with " + run.ExitCode + ":\n" + run.Output());
        }

        return run;
    }

    private static double Median(IEnumerable<double> values)
    {
        // NaN stands for a figure that wasn't found and is dropped before sorting, so 3, NaN, 1, 2
        // gives 2.
        double[] v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }

        // An even count takes the mean of the middle two: 1, 2, 4, 5 gives (2 + 4) / 2 = 3.
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// The widths are minimums: a longer text isn't cut but pushes the later columns of its row to
    /// the right.
    /// </summary>
    private static string Row(string figure, string game, string bare, string ratio, string target, string met) =>
        string.Format(Inv, "{0,-40} {1,-34} {2,-34} {3,-26} {4,-30} {5}", figure, game, bare, ratio, target, met);

    private static string Met(bool met) => met ? "met" : "NOT met";

    private static string F(double v, string format = "0.00") => v.ToString(format, Inv);

    /// <summary>
    /// For arguments and file names: up to three decimals without trailing zeros, so 4 stays "4"
    /// and 1.5 stays "1.5". F, in contrast, keeps a fixed number of decimals for the table by
    /// default.
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", Inv);

    /// <summary>
    /// These patterns are tied to the wording the child programs print; if that changes, the figure
    /// turns into NaN or, for the game's draw line, ends the benchmark.
    /// </summary>
    [GeneratedRegex(@"median ([\d.]+) bytes/frame, worst ([\d.]+) bytes/frame")]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"([\d.]+) draw calls and ([\d.]+) meshes per frame")]
    private static partial Regex DrawsLine();

    [GeneratedRegex(@"([\d.]+) draw calls per frame in the 3D pass \(replay\)")]
    private static partial Regex ReplayDrawsLine();

    [GeneratedRegex(@"game time in ([\d.]+) s of frames")]
    private static partial Regex SpeedLine();

    [GeneratedRegex(@"bench \(statistics\): ([\d.]+) KB held")]
    private static partial Regex StatisticsLine();
}
