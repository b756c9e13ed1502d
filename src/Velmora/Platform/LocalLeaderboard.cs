using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Settings;

namespace Velmora.Platform;

/// <summary>
/// A leaderboard kept on this machine: the local user is the desktop's user, and each board keeps the scores that
/// beat its best so far, with the date, in a file in the data folder written with the settings' care (atomic
/// replace, a backup, a bad file kept aside, never fatal).
/// </summary>
/// <remarks>Used from the game thread; callbacks are posted to run there between frames.</remarks>
public sealed class LocalLeaderboard : ILeaderboardService, IDisposable
{
    /// <summary>The board file's name in the data folder.</summary>
    public const string FileName = "leaderboard.json";

    /// <summary>The most entries a board keeps.</summary>
    public const int MaxEntries = 20;

    /// <summary>The highest score a board takes: anything beyond is a damaged best, never a real run's.</summary>
    public const long MaxScore = int.MaxValue;

    private readonly SettingsStore _store;
    private readonly Log _log;
    private readonly Action<Action> _post;
    private readonly Func<DateTimeOffset> _now;
    private readonly string _user;
    private long _writes;

    /// <summary>A board file in <paramref name="folder"/> (null keeps it in memory), callbacks handed to <paramref name="post"/>.</summary>
    public LocalLeaderboard(string? folder, Log log, Action<Action> post, Func<DateTimeOffset>? now = null, string? user = null)
    {
        _log = log;
        _post = post;
        _now = now ?? (() => DateTimeOffset.Now);
        _user = string.IsNullOrWhiteSpace(user) ? Environment.UserName : user;
        _store = new SettingsStore(folder == null ? null : Path.Combine(folder, FileName), log) { MinWriteInterval = TimeSpan.Zero };
        _store.Tick(_writes);
    }

    /// <summary>The signed-in player's name, or null before sign-in.</summary>
    public string? SignedInUser { get; private set; }

    /// <summary>How often the leaderboard screen has been asked for; the panel shows itself when this changes.</summary>
    public int ShowRequests { get; private set; }

    public void SignIn(Action<bool> done)
    {
        SignedInUser = _user;
        _post(() => done(true));
    }

    public void ReportScore(long score, string board, Action<bool> done)
    {
        if (score < 0 || score > MaxScore)
        {
            // Kept, it would stand above every real score for good.
            _log.Write("leaderboard: a score of " + score.ToString(CultureInfo.InvariantCulture) + " is beyond the board's range (0 to "
                + MaxScore.ToString(CultureInfo.InvariantCulture) + "); not reported");
            _post(() => done(false));
            return;
        }

        IReadOnlyList<LeaderboardEntry> entries = Entries(board);
        // Nothing scored yet is no entry: a new player's board stays empty rather than listing a 0.
        long best = entries.Count == 0 ? 0 : entries.Max(e => e.Score);
        if (score > best)
        {
            Save(board, entries, new LeaderboardEntry(score, _now()));
        }

        _post(() => done(true));
    }

    public void ShowLeaderboard() => ShowRequests++;

    /// <summary>The board's kept scores, newest first as they were kept (each beat the ones before it).</summary>
    public IReadOnlyList<LeaderboardEntry> Entries(string board)
    {
        int stored = _store.GetInt(CountKey(board));
        int count = Math.Clamp(stored, 0, MaxEntries);
        if (count != stored)
        {
            _store.ReportOnce(CountKey(board), "leaderboard: " + board + " says it holds " + stored.ToString(CultureInfo.InvariantCulture)
                + " entries; read as " + count.ToString(CultureInfo.InvariantCulture) + " (a board keeps 0 to " + MaxEntries.ToString(CultureInfo.InvariantCulture) + ")");
        }

        var list = new List<LeaderboardEntry>(count);
        var dropped = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string text = _store.GetText(EntryKey(board, i));
            if (LeaderboardEntry.TryParse(text, out LeaderboardEntry e) && e.Score >= 0 && e.Score <= MaxScore)
            {
                list.Add(e);
            }
            else
            {
                dropped.Add(i.ToString(CultureInfo.InvariantCulture) + " (\"" + Shown(text) + "\")");
            }
        }

        if (dropped.Count > 0)
        {
            // Said once: the board is read at every report and every showing.
            const int Listed = 3;
            string more = dropped.Count > Listed ? " and " + (dropped.Count - Listed).ToString(CultureInfo.InvariantCulture) + " more" : "";
            _store.ReportOnce(board + " dropped", "leaderboard: dropped entry " + string.Join(", ", dropped.Take(Listed)) + more + " of " + board
                + ": not a score and a date in the board's range");
        }

        return list;
    }

    public void Dispose()
    {
        _store.Flush();
        _store.Dispose();
    }

    private void Save(string board, IReadOnlyList<LeaderboardEntry> entries, LeaderboardEntry added)
    {
        var kept = new List<LeaderboardEntry>(entries.Count + 1) { added };
        kept.AddRange(entries.Take(MaxEntries - 1));
        for (int i = 0; i < kept.Count; i++)
        {
            _store.SetText(EntryKey(board, i), kept[i].ToText());
        }

        _store.SetInt(CountKey(board), kept.Count);
        // Written by the store's own writer thread, so the report never waits for the disk.
        _store.Tick(++_writes);
        _log.Write("leaderboard: " + added.Score.ToString(CultureInfo.InvariantCulture) + " kept on " + board);
    }

    /// <summary>A stored text as a log line may show it: short, without line breaks.</summary>
    private static string Shown(string text)
    {
        const int MaxShown = 60;
        string cut = text.Length > MaxShown ? text[..MaxShown] + "..." : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }

    private static string CountKey(string board) => board + "/count";

    private static string EntryKey(string board, int i) => board + "/" + i.ToString(CultureInfo.InvariantCulture);
}
