using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>One measured child process: when each output line arrived, its wall time, and its resident memory over time.</summary>
internal sealed class ChildRun
{
    private readonly List<(double Seconds, string Line)> _lines = new();
    private readonly List<(double Seconds, double Megabytes)> _resident = new();
    private readonly List<(double Seconds, double CpuSeconds)> _cpu = new();

    private ChildRun()
    {
    }

    public int ExitCode { get; private set; }

    /// <summary>Seconds from just before the process was started to its exit.</summary>
    public double WallSeconds { get; private set; }

    public IReadOnlyList<(double Seconds, string Line)> Lines => _lines;

    /// <summary>Resident set samples (seconds since start, MB), taken twice a second while it ran.</summary>
    public IReadOnlyList<(double Seconds, double Megabytes)> Resident => _resident;

    /// <summary>CPU seconds (user and system, all threads) used by then, sampled with the resident memory.</summary>
    public IReadOnlyList<(double Seconds, double CpuSeconds)> Cpu => _cpu;

    /// <summary>The most resident memory the kernel saw (VmHWM), in MB, at the last sample.</summary>
    public double PeakMegabytes { get; private set; } = double.NaN;

    /// <summary>CPU seconds per real second between a second and the last sample, or NaN without two samples.</summary>
    public double CpuPerSecond(double from)
    {
        (double Seconds, double CpuSeconds)[] s = _cpu.Where(x => x.Seconds >= from).ToArray();
        return s.Length < 2 ? double.NaN : (s[^1].CpuSeconds - s[0].CpuSeconds) / (s[^1].Seconds - s[0].Seconds);
    }

    /// <summary>Starts a program and waits for its end, timing every output line from outside.</summary>
    public static ChildRun Start(string file, IEnumerable<string> args, TimeSpan timeout) => StartAll(new[] { (file, args) }, timeout)[0];

    /// <summary>Whether the run was ended by the benchmark (its time was up) rather than by itself.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Runs several programs at once (for figures that do not depend on speed, such as memory); after the timeout they are killed.</summary>
    public static ChildRun[] StartAll(IReadOnlyList<(string File, IEnumerable<string> Args)> programs, TimeSpan timeout)
    {
        var runs = new ChildRun[programs.Count];
        var processes = new Process[programs.Count];
        var clock = new Stopwatch[programs.Count];
        for (int i = 0; i < programs.Count; i++)
        {
            var psi = new ProcessStartInfo(programs[i].File)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in programs[i].Args)
            {
                psi.ArgumentList.Add(a);
            }

            var run = new ChildRun();
            runs[i] = run;
            var watch = new Stopwatch();
            clock[i] = watch;
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => run.Add(watch, e.Data);
            p.ErrorDataReceived += (_, e) => run.Add(watch, e.Data);
            watch.Start();
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes[i] = p;
        }

        var deadline = Stopwatch.StartNew();
        for (long tick = 0; ; tick++)
        {
            bool running = false;
            for (int i = 0; i < processes.Length; i++)
            {
                if (runs[i].WallSeconds > 0)
                {
                    continue;
                }

                if (processes[i].HasExited)
                {
                    // Noticed to within the 5 ms poll.
                    runs[i].WallSeconds = clock[i].Elapsed.TotalSeconds;
                    continue;
                }

                running = true;
                if (tick % 100 == 0)
                {
                    runs[i].Sample(processes[i].Id, clock[i].Elapsed.TotalSeconds);
                }
            }

            if (!running)
            {
                break;
            }

            if (deadline.Elapsed > timeout)
            {
                for (int i = 0; i < processes.Length; i++)
                {
                    if (!processes[i].HasExited)
                    {
                        runs[i].Stopped = true;
                        processes[i].Kill(entireProcessTree: true);
                    }
                }
            }

            Thread.Sleep(5);
        }

        for (int i = 0; i < processes.Length; i++)
        {
            processes[i].WaitForExit();
            runs[i].ExitCode = processes[i].ExitCode;
            processes[i].Dispose();
        }

        return runs;
    }

    /// <summary>When a line containing the text first arrived, in seconds since the start, or null.</summary>
    public double? LineTime(string text)
    {
        lock (_lines)
        {
            foreach ((double s, string line) in _lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>The first line containing the text, or null.</summary>
    public string? Line(string text)
    {
        lock (_lines)
        {
            return _lines.Select(l => l.Line).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    public string Output()
    {
        lock (_lines)
        {
            return string.Join('\n', _lines.Select(l => l.Line));
        }
    }

    private void Add(Stopwatch watch, string? line)
    {
        if (line == null)
        {
            return;
        }

        double s = watch.Elapsed.TotalSeconds;
        lock (_lines)
        {
            _lines.Add((s, line));
        }
    }

    /// <summary>Linux counts process CPU time in ticks of 1/100 s (USER_HZ) on every architecture it runs on.</summary>
    private const double TicksPerSecond = 100;

    private void Sample(int pid, double seconds)
    {
        string proc = "/proc/" + pid.ToString(CultureInfo.InvariantCulture);
        try
        {
            foreach (string line in File.ReadLines(proc + "/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    _resident.Add((seconds, Kilobytes(line) / 1024.0));
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    PeakMegabytes = Kilobytes(line) / 1024.0;
                }
            }

            // utime and stime are the 14th and 15th fields; the name before them may hold spaces, so count from its ")".
            string stat = File.ReadAllText(proc + "/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            _cpu.Add((seconds, ticks / TicksPerSecond));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static double Kilobytes(string statusLine) =>
        double.Parse(statusLine[(statusLine.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
}
