/*
 * Checks the leaderboard that keeps its scores in a local file: which scores it stores, how it
 * survives damaged files and when it answers. Each test opens a board on its own temporary folder
 * with a settable clock and a log whose lines are collected. Tests of damage write the file first
 * and open the board afterwards, because the board must meet the damage while loading.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class LocalLeaderboardTests : IDisposable
{
    private const string Board = "board";

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-board-").FullName;
    private readonly Log _log = new() { ToConsole = false };
    private readonly List<string> _lines = new();
    /// <summary>
    /// Open passes a lambda that reads this field, so changing it moves the time of a board already
    /// open.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 1, 18, 30, 0, TimeSpan.Zero);

    public LocalLeaderboardTests()
    {
        _log.AddSink(_lines.Add);
    }

    /// <summary>
    /// Runs after the test method, whose using has by then disposed its board.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Without a post argument callbacks run inline, so an answer is there when ReportScore
    /// returns. Boards opened in one test share the folder and so the file.
    /// </summary>
    private LocalLeaderboard Open(Action<Action>? post = null) => new(_dir, _log, post ?? (a => a()), () => _now, "tester");

    [Fact]
    public void Report_KeepsEachNewBestWithItsDate_NewestFirst_AndIgnoresScoresThatDoNotBeatIt()
    {
        using LocalLeaderboard board = Open();
        // Of 10, 7, 10 and 31 only the first and last are kept: 7 is lower than the best and the
        // second 10 merely equals it.
        board.ReportScore(10, Board, _ => { });
        _now = _now.AddDays(1);
        board.ReportScore(7, Board, _ => { });
        board.ReportScore(10, Board, _ => { });
        board.ReportScore(31, Board, _ => { });

        Assert.Equal(new[] { 31L, 10L }, board.Entries(Board).Select(e => e.Score));
        Assert.Equal(_now, board.Entries(Board)[0].When);
        Assert.Empty(board.Entries("another board"));
    }

    /// <summary>
    /// Zero is within the range, so the answer is true, but it beats nothing and leaves no entry.
    /// </summary>
    [Fact]
    public void ANewPlayersZero_IsReportedButNotKept()
    {
        using LocalLeaderboard board = Open();
        bool answered = false;
        board.ReportScore(0, Board, ok => answered = ok);

        Assert.True(answered);
        Assert.Empty(board.Entries(Board));
    }

    [Fact]
    public void Scores_AreThereAfterARestart()
    {
        // The inner block disposes the first board before the second reads the same file.
        using (LocalLeaderboard board = Open())
        {
            board.ReportScore(12, Board, _ => { });
            board.ReportScore(40, Board, _ => { });
        }

        using LocalLeaderboard again = Open();
        Assert.Equal(new[] { 40L, 12L }, again.Entries(Board).Select(e => e.Score));
        Assert.True(File.Exists(Path.Combine(_dir, LocalLeaderboard.FileName)));
    }

    [Fact]
    public void ACorruptFile_IsNeverFatal_AndIsKeptAside()
    {
        File.WriteAllText(Path.Combine(_dir, LocalLeaderboard.FileName), "{ not json");

        using LocalLeaderboard board = Open();
        Assert.Empty(board.Entries(Board));
        board.ReportScore(5, Board, _ => { });
        Assert.Single(board.Entries(Board));
        Assert.NotEmpty(_lines);
        // The unreadable text is kept under a new name, so the later report does not overwrite it.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(_dir, LocalLeaderboard.FileName + ".bad-1")));
    }

    /// <summary>
    /// Three kinds of damage: a count far too large, which is cut to 20, a text that is no score,
    /// and a score above the int range.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":2147483647}", "\"30 2026-11-01T10:00:00.0000000+00:00\"", "board says it holds 2147483647 entries; read as 20")]
    [InlineData("{\"int\":2}", "\"thirty on the first\"", "leaderboard: dropped entry 0 (\"thirty on the first\") of board: not a score and a date in the board's range")]
    [InlineData("{\"int\":2}", "\"9223372036854775807 2026-11-01T10:00:00.0000000+00:00\"", "leaderboard: dropped entry 0 (\"9223372036854775807 ")]
    public void EntriesDroppedOrClamped_AreSaidOnce_AndADamagedBestBlocksNoRealScore(string count, string first, string said)
    {
        // Entry 0 is the newest and best; entry 1 is a sound 20 that stays readable beside it.
        File.WriteAllText(Path.Combine(_dir, LocalLeaderboard.FileName), "{\"version\":1,\"values\":{\"board/count\":" + count
            + ",\"board/0\":{\"text\":" + first + "},\"board/1\":{\"text\":\"20 2026-10-01T10:00:00.0000000+00:00\"}}}");
        using LocalLeaderboard board = Open();

        board.Entries(Board);
        // The second read must not log the same complaint again.
        board.Entries(Board);
        Assert.Single(_lines, l => l.Contains(said, StringComparison.Ordinal));

        // Had the entry of 9223372036854775807 stayed as the best, 45 could never beat it.
        board.ReportScore(45, Board, _ => { });
        Assert.Equal(45L, board.Entries(Board)[0].Score);
    }

    /// <summary>
    /// The rows lie just below the range, just above it and at the far end of long.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(2147483648L)]
    [InlineData(long.MaxValue)]
    public void ScoreBeyondTheBoardsRange_IsNotKept_WithOneLine(long score)
    {
        using LocalLeaderboard board = Open();
        bool? answered = null;
        board.ReportScore(score, Board, ok => answered = ok);

        Assert.False(answered);
        Assert.Empty(board.Entries(Board));
        Assert.Contains("is beyond the board's range (0 to 2147483647); not reported", Assert.Single(_lines), StringComparison.Ordinal);
        // A refused score must not count as the best, or 12 would be turned away.
        board.ReportScore(12, Board, _ => { });
        Assert.Equal(12L, board.Entries(Board)[0].Score);
    }

    [Fact]
    public void AHugeFile_IsKeptAside_AndTheBackupLoads()
    {
        string file = Path.Combine(_dir, LocalLeaderboard.FileName);
        // 300 * 1024 is 307200, so the size in the log line starts with 3.
        File.WriteAllText(file, Settings.SettingsRecoveryTests.HugeValidFile(300 * 1024));
        File.WriteAllText(file + ".bak", "{\"version\":1,\"values\":{\"board/count\":{\"int\":1},\"board/0\":{\"text\":\"20 2026-10-01T10:00:00.0000000+00:00\"}}}");

        using LocalLeaderboard board = Open();

        Assert.Equal(20L, Assert.Single(board.Entries(Board)).Score);
        Assert.Contains("leaderboard.json is 3", Assert.Single(_lines), StringComparison.Ordinal);
        Assert.True(File.Exists(file + ".bad-1"));
    }

    [Fact]
    public void Callbacks_RunOnTheGameThreadBetweenFrames_AndSignInNamesTheLocalUser()
    {
        using var host = new HeadlessHost(_log, new SettingsStore(null, _log, false));
        host.Game.Scenes.Register("Empty", _ => { });
        host.Game.Scenes.LoadNow("Empty");
        // Game.Post replaces the inline default, so both answers wait for the next step and come
        // in call order.
        using var board = new LocalLeaderboard(null, _log, host.Game.Post, () => _now, "tester");
        var answers = new List<string>();

        board.SignIn(ok => answers.Add("signed in " + ok));
        board.ReportScore(3, Board, ok => answers.Add("reported " + ok));
        Assert.Empty(answers);
        Assert.Equal("tester", board.SignedInUser);

        host.Step();
        Assert.Equal(new[] { "signed in True", "reported True" }, answers);
    }

    [Fact]
    public void ShowLeaderboard_CountsTheRequests()
    {
        using LocalLeaderboard board = Open();
        board.ShowLeaderboard();
        board.ShowLeaderboard();
        Assert.Equal(2, board.ShowRequests);
    }
}
