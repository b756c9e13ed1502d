namespace Velmora.Run;

/// <summary>The run's counters and the game-over panel's texts, rebuilt only when a shown number changes.</summary>
public sealed partial class RunnerScoreManager
{
    private const string CountPrefix = "x";

    // A run's counters and its game-over panel stay below this in almost every run.
    private const int TextsKept = 1000;

    /// <summary>Makes the counters' texts when the game starts, so that a run's first climb builds none.</summary>
    public static void KeepTexts(Velmora.Engine.Hosting.Game game)
    {
        game.KeepNumberTexts("", TextsKept);
        game.KeepNumberTexts(CountPrefix, TextsKept);
    }

    /// <summary>A score as the number pattern "0" shows it: rounded to a whole number, halves away from zero, without a 32-bit limit.</summary>
    public static double Whole(float score) => Math.Round((double)score, MidpointRounding.AwayFromZero);

    private void ShowRunTexts()
    {
        double score = Whole(ScoreValue);
        Score?.SetNumber("", score);
        ScoreShadow?.SetNumber("", score);
        Heart?.SetNumber(CountPrefix, HeartValue);
        Diamond?.SetNumber(CountPrefix, DiamondValue);
        Coin?.SetNumber(CountPrefix, CoinValue);
    }

    private void ShowGameOverTexts()
    {
        GO_Best?.SetNumber("", Whole(Store.GetFloat(StoredKeys.Best)));
        GO_Score?.SetNumber("", Whole(ScoreValue));
        GO_Diamond?.SetNumber("", DiamondValue);
        GO_Coin?.SetNumber("", CoinValue);
        Total_Coin?.SetNumber("", Store.GetInt(StoredKeys.TotalCoins));
    }
}
