/*
 * Turns the summary line a benchmark run printed into numbers: Parse finds the line by its
 * opening, the generated regex captures the four figures, and the invariant culture reads the
 * point as decimal separator in every locale.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmora.Bench;

/// <summary>The figures of one "bench (...)" summary line: median, p99 and slowest frame time, bytes allocated per frame.</summary>
internal readonly partial record struct Frames(double Median, double P99, double Max, double Allocated)
{
    public static Frames Parse(ChildRun run, string what)
    {
        string? line = run.Line("bench (" + what);
        // A missing line is matched as empty text, so it fails just like a malformed one.
        Match m = SummaryLine().Match(line ?? "");
        if (!m.Success)
        {
            throw new InvalidOperationException("no \"bench (" + what + "\" figures in the output:\n" + run.Output());
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        return new Frames(double.Parse(m.Groups[1].Value, c), double.Parse(m.Groups[2].Value, c), double.Parse(m.Groups[3].Value, c), double.Parse(m.Groups[4].Value, c));
    }

    [GeneratedRegex(@"median ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms, allocated ([\d.]+) bytes/frame")]
    private static partial Regex SummaryLine();
}
