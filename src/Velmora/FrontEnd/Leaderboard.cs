using Velmora.Platform;

namespace Velmora.FrontEnd;

/// <summary>Names the leaderboard service's boards.</summary>
public static class Leaderboard
{
    /// <summary>The high-score board.</summary>
    public static readonly string leaderboard_high_score = BuildSettings.LeaderboardHighScore;
}
