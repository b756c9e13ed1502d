/*
 * Dispatches on the command line: either one baseline mode runs and gives the exit code, or the
 * options are read and the whole comparison is handed to Bench. The baseline modes are tested
 * first, because their arguments would end in the usage text if they reached the option loop. For
 * a full run the display, the game and the earlier build are checked before the scratch folder is
 * made, so an early return leaves nothing to clean up. The default game is found from the place of
 * the running binary, by way of RepoRoot.
 */
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Runs the game and a bare raylib baseline side by side, several times over, and prints every figure beside the
/// baseline's and its target. Needs a display (run it under xvfb-run); it is no test and never runs in dotnet test.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: Velmora.Bench [options]      (under a display, e.g. xvfb-run -a -s '-screen 0 1280x1024x24')
          --runs N              window and headless runs of each kind (default 3; medians are printed)
          --window-seconds T    length of each uncapped window run (default 12)
          --memory-seconds T    length of the capped resident-memory and CPU run (default 60)
          --hour-seconds T      game time of the long headless run (default 3600)
          --game DLL|EXE        the Velmora.Desktop.dll to measure (default: the one built beside this benchmark),
                                or a release's native velmora (then publish this benchmark natively too, so the
                                bare window it measures against is native: see README)
          --before DLL|EXE      an earlier build of the game to set beside it: its uncapped window frames, and
                                the pixel difference of its screenshots at two seeds and two moments
          --keep DIR            keep the dumps and screenshots in DIR (default: a scratch folder, removed)
        Baseline modes (run by the benchmark itself):
          --bare-window N batched|separate SECONDS capped|uncapped
          --replay SECONDS capped|uncapped DUMP...
          --replay-shot DUMP OUT.png
          --bare-headless SECONDS
          --compare A.png B.png
        """;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 2 for an unknown option, a missing display or a missing build, 0 for --help, and
    /// otherwise what the chosen mode or Bench returns.
    /// </summary>
    private static int Main(string[] args)
    {
        // Raylib's notes on every image and window would bury the figures.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The argument count must match exactly: a mode with too few or too many arguments falls
        // through to the option loop, which prints the usage and returns 2. Any word other than
        // "batched" or "capped" selects the other choice.
        if (args.Length == 5 && args[0] == "--bare-window")
        {
            return BareWindow.Run(
                int.Parse(args[1], Inv),
                args[2] == "batched",
                double.Parse(args[3], Inv),
                args[4] == "capped");
        }

        // At least four arguments means at least one dump after the mode, the seconds and the cap;
        // Replay.Run relies on that, as it sizes its window from the first dump.
        if (args.Length >= 4 && args[0] == "--replay")
        {
            return Replay.Run(args[3..], double.Parse(args[1], Inv), args[2] == "capped");
        }

        if (args.Length == 3 && args[0] == "--replay-shot")
        {
            return Replay.Shot(args[1], args[2]);
        }

        if (args.Length == 2 && args[0] == "--bare-headless")
        {
            return BareHeadless.Run(double.Parse(args[1], Inv));
        }

        if (args.Length == 3 && args[0] == "--compare")
        {
            var d = Pictures.Compare(args[1], args[2], out string? problem);
            // The positional pattern does not match null, so a failed comparison prints its reason
            // instead. The share is a fraction: 0.0125 is printed as 1.250 %.
            Console.WriteLine(d is var (share, largest)
                ? string.Format(Inv, "{0:0.000} % of pixels differ by more than 10 %; the largest channel difference is {1}", share * 100, largest)
                : problem);
            // The exit code tells whether the pictures could be compared, not whether they are
            // alike: two very different pictures still give 0.
            return d == null ? 1 : 0;
        }

        int runs = 3;
        double windowSeconds = 12, memorySeconds = 60, hourSeconds = 3600;
        string? game = null, before = null, keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The argument after the flag; each case that uses it also advances i, so the value is
            // not taken for a flag on the next turn.
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--runs": runs = int.Parse(value, Inv); i++; break;
                case "--window-seconds": windowSeconds = double.Parse(value, Inv); i++; break;
                case "--memory-seconds": memorySeconds = double.Parse(value, Inv); i++; break;
                case "--hour-seconds": hourSeconds = double.Parse(value, Inv); i++; break;
                case "--game": game = Path.GetFullPath(value); i++; break;
                case "--before": before = Path.GetFullPath(value); i++; break;
                case "--keep": keep = Path.GetFullPath(value); i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return args[i] is "--help" or "-h" ? 0 : 2;
            }
        }

        // Tested only after the options are read, so --help also answers without a display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run the benchmark under xvfb-run -a -s '-screen 0 1280x1024x24'");
            return 2;
        }

        game ??= DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("the game was not found at " + game);
            return 2;
        }

        // A natively compiled benchmark (the bare AOT window baseline) has no assembly file: it runs itself.
        string assembly = Path.Combine(AppContext.BaseDirectory, "Velmora.Bench.dll");
        string self = File.Exists(assembly) ? assembly : Environment.ProcessPath!;
        if (before != null && !File.Exists(before))
        {
            Console.Error.WriteLine("the earlier build was not found at " + before);
            return 2;
        }

        string scratch = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        // With --keep the pictures go to the caller's folder, outside the scratch folder, and so
        // outlast the deletion below.
        string pictures = keep ?? Path.Combine(scratch, "pictures");
        Directory.CreateDirectory(pictures);
        try
        {
            return new Bench(new BenchSetup(game, before, self, scratch, pictures, runs, windowSeconds, memorySeconds, hourSeconds)).Run();
        }
        finally
        {
            // Runs after Bench has finished, also when it throws, and takes the default pictures
            // folder with it.
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static string DefaultGame()
    {
        // bench/Velmora.Bench/bin/<Configuration>/net10.0/ → src/Velmora.Desktop/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The folder above the framework folder names the configuration, so a benchmark in
        // bin/Debug/net10.0 measures the Debug game and one in bin/Release/net10.0 the Release
        // game.
        string configuration = here.Parent?.Name ?? "Release";
        return Path.Combine(RepoRoot(), "src", "Velmora.Desktop", "bin", configuration, "net10.0", "Velmora.Desktop.dll");
    }

    /// <summary>
    /// Climbs from the binary's folder until one holds Velmora.slnx. If none does, it falls back to
    /// the working directory; the default game path built from that is still checked by Main.
    /// </summary>
    public static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Velmora.slnx")))
            {
                return d.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
