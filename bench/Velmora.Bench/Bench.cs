using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Bench;

/// <summary>The measurements, each taken from outside the game, with the baseline run beside it in the same session.</summary>
internal sealed partial class Bench
{
    private const string Seed = "7";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(15);

    private readonly string _game;
    private readonly string _self;
    private readonly string _scratch;
    private readonly int _runs;
    private readonly double _windowSeconds;
    private readonly double _memorySeconds;
    private readonly double _hourSeconds;
    private readonly List<string> _table = new();
    private int _dataDirs;

    public Bench(string game, string self, string scratch, int runs, double windowSeconds, double memorySeconds, double hourSeconds)
    {
        _game = game;
        _self = self;
        _scratch = scratch;
        _runs = Math.Max(1, runs);
        _windowSeconds = windowSeconds;
        _memorySeconds = memorySeconds;
        _hourSeconds = hourSeconds;
    }

    /// <summary>What starts a program: dotnet for an assembly, the file itself for a native build (a release).</summary>
    private static string Launcher(string program) => program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : program;

    /// <summary>The arguments before a program's own: the assembly for dotnet, none for a native build.</summary>
    private static List<string> Launched(string program) =>
        program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new List<string> { program } : new List<string>();

    public int Run()
    {
        Console.WriteLine("game: " + _game);
        Console.WriteLine(string.Format(Inv, "{0} runs of each kind; window runs {1} s uncapped, memory run {2} s, long headless run {3} s of game time", _runs, _windowSeconds, _memorySeconds, _hourSeconds));
        int meshes = WindowFrames();
        StartUp();
        Memory(meshes);
        Headless();
        ReadmeCommand();
        Console.WriteLine();
        Console.WriteLine(Row("figure", "game", "bare raylib", "ratio", "target", "met"));
        foreach (string row in _table)
        {
            Console.WriteLine(row);
        }

        return 0;
    }

    /// <summary>Uncapped window runs of the game, the batched baseline and the one-draw-per-cube baseline, interleaved.</summary>
    private int WindowFrames()
    {
        Console.WriteLine();
        Console.WriteLine("window frame, uncapped (game: autoplay run; baseline: the same number of cubes)");
        var game = new List<Frames>();
        var unbatched = new List<Frames>();
        var batched = new List<Frames>();
        var separate = new List<Frames>();
        double drawCalls = 0, meshDraws = 0;
        int meshes = 0;
        for (int r = 0; r < _runs; r++)
        {
            ChildRun g = Game("--scene", "RunnerGamePlay", "--autoplay", "--bench", "--seconds", Num(_windowSeconds));
            Frames gf = Frames.Parse(g, "window frame");
            game.Add(gf);
            Match draws = DrawsLine().Match(g.Line("bench (draws)") ?? "");
            if (draws.Success)
            {
                drawCalls = double.Parse(draws.Groups[1].Value, Inv);
                meshDraws = double.Parse(draws.Groups[2].Value, Inv);
                meshes = (int)Math.Round(meshDraws);
            }
            else
            {
                // A build that prints no draw figures: 120 is about how many meshes a run frame draws unbatched.
                meshes = meshes == 0 ? 120 : meshes;
            }

            // The same game drawing every mesh with its own call: what the batching is worth, side by side.
            Frames uf = Frames.Parse(Game("--scene", "RunnerGamePlay", "--autoplay", "--bench", "--unbatched", "--seconds", Num(_windowSeconds)), "window frame");
            unbatched.Add(uf);
            Frames bf = Frames.Parse(Bare(meshes, batched: true, _windowSeconds, capped: false), "window frame");
            Frames sf = Frames.Parse(Bare(meshes, batched: false, _windowSeconds, capped: false), "window frame");
            batched.Add(bf);
            separate.Add(sf);
            Console.WriteLine(string.Format(
                Inv,
                "  run {0}: game median {1:0.00} ms p99 {2:0.00} ms ({3:0.#} B/frame), unbatched median {4:0.00} | {5} cubes batched median {6:0.00} p99 {7:0.00} | separate median {8:0.00} p99 {9:0.00} | ratio to batched {10:0.00}×",
                r + 1, gf.Median, gf.P99, gf.Allocated, uf.Median, meshes, bf.Median, bf.P99, sf.Median, sf.P99, gf.Median / bf.Median));
        }

        double gm = Median(game.Select(f => f.Median));
        double bm = Median(batched.Select(f => f.Median));
        double sm = Median(separate.Select(f => f.Median));
        double ratio = Median(game.Zip(batched, (g, b) => g.Median / b.Median));
        double worstP99 = game.Max(f => f.P99);
        _table.Add(Row("window frame median, ms", F(gm), F(bm) + " batched, " + F(sm) + " separate", F(ratio) + "× batched", "≤ 1.3×", Met(ratio <= 1.3)));
        _table.Add(Row("  the game --unbatched, median ms", F(Median(unbatched.Select(f => f.Median))), F(sm) + " separate", F(Median(unbatched.Zip(game, (u, g) => u.Median / g.Median))) + "× batched game", "—", "—"));
        _table.Add(Row("window frame p99, ms (every run)", string.Join(" ", game.Select(f => F(f.P99))), F(Median(batched.Select(f => f.P99))) + " batched", "—", "≤ 12 ms", Met(worstP99 <= 12)));
        _table.Add(Row("draw calls per run frame", F(drawCalls, "0.#") + " for " + F(meshDraws, "0.#") + " meshes", "1 batched, " + meshes + " separate", "—", "grouped; shadows one draw", Met(drawCalls > 0 && drawCalls < meshDraws / 2)));
        _table.Add(Row("allocation per window frame, B", F(Median(game.Select(f => f.Allocated)), "0.#"), F(Median(batched.Select(f => f.Allocated)), "0.#"), "—", "≤ 16 B", Met(game.Max(f => f.Allocated) <= 16)));
        return meshes;
    }

    /// <summary>Process start to the first frame shown, the game's start scene against a bare window's first clear.</summary>
    private void StartUp()
    {
        Console.WriteLine();
        Console.WriteLine("process start → first frame shown");
        var game = new List<double>();
        var bare = new List<double>();
        // Twice the runs: a start is short and noisy.
        for (int r = 0; r < _runs * 2; r++)
        {
            ChildRun g = Game("--bench", "--seconds", "0");
            ChildRun b = Bare(0, batched: true, 0, capped: false);
            double gs = g.LineTime("bench: first frame shown") ?? double.NaN;
            double bs = b.LineTime("bench: first frame shown") ?? double.NaN;
            game.Add(gs);
            bare.Add(bs);
            Console.WriteLine(string.Format(Inv, "  run {0}: game {1:0.000} s, bare window {2:0.000} s", r + 1, gs, bs));
        }

        double ratio = Median(game.Zip(bare, (g, b) => g / b));
        _table.Add(Row("start → first frame, s", F(Median(game), "0.000"), F(Median(bare), "0.000"), F(ratio) + "×", "≤ 1.3×", Met(ratio <= 1.3)));
    }

    /// <summary>The game's resident memory over a normal (60 fps) run, with the baseline running at the same time.</summary>
    private void Memory(int meshes)
    {
        Console.WriteLine();
        Console.WriteLine(string.Format(Inv, "resident memory over {0} s window runs at 60 fps (game and baseline at once)", _memorySeconds));
        ChildRun[] both = ChildRun.StartAll(
            new[]
            {
                (Launcher(_game), (IEnumerable<string>)GameArgs("--scene", "RunnerGamePlay", "--autoplay", "--seconds", Num(_memorySeconds))),
                (Launcher(_self), (IEnumerable<string>)BareArgs(meshes, batched: true, _memorySeconds, capped: true)),
            },
            // Game time stands still while an ad is in front, so the wall clock ends this run.
            TimeSpan.FromSeconds(_memorySeconds + 2));
        (double gEnd, double gMax, double gTen) = Resident(both[0], _memorySeconds);
        (double bEnd, double bMax, _) = Resident(both[1], _memorySeconds);
        Console.WriteLine(string.Format(Inv, "  game: {0:0} MB after 10 s, {1:0} MB at the end, {2:0} MB at most; bare window: {3:0} MB at the end, {4:0} MB at most", gTen, gEnd, gMax, bEnd, bMax));
        _table.Add(Row("resident memory, MB", F(gEnd, "0") + " (max " + F(gMax, "0") + ")", F(bEnd, "0"), "+" + F(gEnd - bEnd, "0") + " MB", "≤ bare + 40 MB", Met(gEnd - bEnd <= 40)));
    }

    /// <summary>Autoplay headless runs: the first minute and a whole hour of game time, timed from outside.</summary>
    private void Headless()
    {
        Console.WriteLine();
        Console.WriteLine("headless autoplay (wall time of the whole process, start included)");
        var minute = new List<double>();
        var hour = new List<double>();
        var warm = new List<double>();
        var alloc = new List<double>();
        var steadyAlloc = new List<double>();
        for (int r = 0; r < _runs; r++)
        {
            ChildRun m = Game("--headless", "--autoplay", "--seconds", "60");
            ChildRun h = Game("--headless", "--autoplay", "--bench", "--seconds", Num(_hourSeconds));
            Frames hf = Frames.Parse(h, "simulation per frame");
            Match steady = SteadyLine().Match(h.Line("bench (allocation in 10 s windows") ?? "");
            if (steady.Success)
            {
                steadyAlloc.Add(double.Parse(steady.Groups[2].Value, Inv));
            }
            minute.Add(60 / m.WallSeconds);
            hour.Add(_hourSeconds / h.WallSeconds);
            warm.Add((_hourSeconds - 60) / Math.Max(1e-3, h.WallSeconds - m.WallSeconds));
            alloc.Add(hf.Allocated);
            Console.WriteLine(string.Format(
                Inv,
                "  run {0}: first minute {1:0.00} s ({2:0}×), {3:0} s in {4:0.00} s ({5:0}×, {6:0}× past the first minute), {7:0.#} B/frame",
                r + 1, m.WallSeconds, minute[^1], _hourSeconds, h.WallSeconds, hour[^1], warm[^1], alloc[^1]));
        }

        _table.Add(Row("headless, the hour, × real time", F(Median(hour), "0") + " (" + F(Median(warm), "0") + " warm)", "—", "—", "≥ 1000×", Met(Median(hour) >= 1000)));
        _table.Add(Row("headless, first minute, × real time", F(Median(minute), "0"), "—", "—", "≥ 300×", Met(Median(minute) >= 300)));
        _table.Add(Row("allocation per headless frame, B", F(Median(alloc), "0.#") + " over the hour", "0", "—", "≤ 16 B", Met(alloc.Max() <= 16)));
        if (steadyAlloc.Count > 0)
        {
            // The game's own steady-state figure: the worst 10 s window of play without a scene load.
            _table.Add(Row("allocation, worst 10 s of play, B", F(steadyAlloc.Max(), "0.#"), "0", "—", "≤ 16 B", Met(steadyAlloc.Max() <= 16)));
        }
    }

    private void ReadmeCommand()
    {
        string readme = Path.Combine(Program.RepoRoot(), "README.md");
        string? command = File.Exists(readme)
            ? File.ReadLines(readme).FirstOrDefault(l => l.StartsWith("dotnet run", StringComparison.Ordinal) && l.Contains("Velmora.Desktop", StringComparison.Ordinal))
            : null;
        bool optimised = command != null && (command.Contains("-c Release", StringComparison.Ordinal) || command.Contains("--configuration Release", StringComparison.Ordinal));
        _table.Add(Row("README's run command", command ?? "(not found)", "—", "—", "an optimised build", Met(optimised)));
    }

    private ChildRun Game(params string[] args) => Check(ChildRun.Start(Launcher(_game), GameArgs(args), Timeout), "game");

    private List<string> GameArgs(params string[] args)
    {
        var all = Launched(_game);
        all.AddRange(args);
        all.AddRange(new[] { "--seed", Seed, "--data-dir", Path.Combine(_scratch, "run" + (++_dataDirs).ToString(Inv)) });
        return all;
    }

    private ChildRun Bare(int meshes, bool batched, double seconds, bool capped) =>
        Check(ChildRun.Start(Launcher(_self), BareArgs(meshes, batched, seconds, capped), Timeout), "bare window");

    private List<string> BareArgs(int meshes, bool batched, double seconds, bool capped) =>
        new(Launched(_self)) { "--bare-window", meshes.ToString(Inv), batched ? "batched" : "separate", Num(seconds), capped ? "capped" : "uncapped" };

    private static ChildRun Check(ChildRun run, string what)
    {
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException("the " + what + " run exited with " + run.ExitCode + ":\n" + run.Output());
        }

        return run;
    }

    /// <summary>Resident memory at the end (the last sample before the given second), at most, and 10 s in.</summary>
    private static (double End, double Max, double TenSeconds) Resident(ChildRun run, double endSeconds)
    {
        (double Seconds, double Megabytes)[] s = run.Resident.Where(x => x.Seconds <= endSeconds).ToArray();
        if (s.Length == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }

        double ten = s.FirstOrDefault(x => x.Seconds >= 10, s[^1]).Megabytes;
        return (s[^1].Megabytes, s.Max(x => x.Megabytes), ten);
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }

        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string Row(string figure, string game, string bare, string ratio, string target, string met) =>
        string.Format(Inv, "{0,-38} {1,-28} {2,-28} {3,-14} {4,-26} {5}", figure, game, bare, ratio, target, met);

    private static string Met(bool met) => met ? "met" : "NOT met";

    private static string F(double v, string format = "0.00") => v.ToString(format, Inv);

    private static string Num(double v) => v.ToString("0.###", Inv);

    [GeneratedRegex(@"median ([\d.]+) bytes/frame, worst ([\d.]+) bytes/frame")]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"([\d.]+) draw calls and ([\d.]+) meshes per frame")]
    private static partial Regex DrawsLine();
}
