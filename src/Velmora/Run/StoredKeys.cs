using System.Globalization;

namespace Velmora.Run;

/// <summary>The keys of the stored settings, with the type each is always read and written as.</summary>
public static class StoredKeys
{
    /// <summary>Float: the best score ever reached.</summary>
    public const string Best = "Best";

    /// <summary>Integer: coins owned.</summary>
    public const string TotalCoins = "TotalCoins";

    /// <summary>Integer: the chosen ball, an index into the ball lists.</summary>
    public const string BallNo = "BallNo";

    /// <summary>Integer: the ball shown in the collection.</summary>
    public const string BallGroupNo = "BallGroupNo";

    /// <summary>Integer: the collection's page, 0 to 4.</summary>
    public const string NextPrevCounter = "NextPrevCounter";

    /// <summary>Float: the collection's target slide position.</summary>
    public const string AllBgPos = "AllBgPos";

    /// <summary>Text: "Day" or "Night".</summary>
    public const string Theme = "Theme";

    /// <summary>Text: "Easy", "Medium" or "Hard".</summary>
    public const string RunnerGameMode = "RunnerGameMode";

    public const string MusicTest = "MusicTest";

    public const string GameMusic = "GameMusic";

    public const string SoundTest = "SoundTest";

    public const string GameSound = "GameSound";

    /// <summary>Integer key of a ball's purchase: 1 when bought.</summary>
    public static string UnlockBall(int ball) => "Unlock_Ball_" + ball.ToString(CultureInfo.InvariantCulture);
}
