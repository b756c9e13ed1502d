using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>A leaderboard service that records its calls in order and never answers.</summary>
public sealed class RecordingLeaderboard : ILeaderboardService
{
    public List<string> Calls { get; } = new();

    public List<(long Score, string Board)> Reports { get; } = new();

    public void SignIn(Action<bool> done) => Calls.Add("sign in");

    public void ReportScore(long score, string board, Action<bool> done)
    {
        Calls.Add("report");
        Reports.Add((score, board));
    }

    public void ShowLeaderboard() => Calls.Add("show");
}
