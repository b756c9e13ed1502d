namespace Velmora.Platform;

/// <summary>The leaderboard service: local-user sign-in, score reports by board and its own screen.</summary>
/// <remarks>Every call returns at once; callbacks come later, on the game thread between frames.</remarks>
public interface ILeaderboardService
{
    void SignIn(Action<bool> done);

    void ReportScore(long score, string board, Action<bool> done);

    /// <summary>Shows the service's leaderboard screen over the game.</summary>
    void ShowLeaderboard();
}
