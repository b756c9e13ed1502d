using System.Globalization;
using Velmora.Engine;
using Velmora.Run;

namespace Velmora.AutoPlay;

/// <summary>How the bot's runs went: the current run's crashes and continues, and the figures of every finished run.</summary>
internal sealed class RunTally
{
    private int _crashes;
    private int _lastHearts;
    private bool _logged;
    private double _start;

    /// <summary>Runs finished (game over, or retired).</summary>
    public int Runs { get; private set; }

    /// <summary>The best score of a run so far.</summary>
    public float BestScore { get; private set; }

    /// <summary>Coins of every finished run together.</summary>
    public long TotalCoins { get; private set; }

    /// <summary>Times the current run went on from the game-over panel.</summary>
    public int Continues { get; private set; }

    /// <summary>The run went on from the game-over panel.</summary>
    public void Continued() => Continues++;

    /// <summary>Game time since the current run began.</summary>
    public double Age(double now) => now - _start;

    /// <summary>A new run begins with the hearts it has.</summary>
    public void Begin(RunnerScoreManager? score, double now)
    {
        _logged = false;
        _crashes = 0;
        _lastHearts = score?.HeartValue ?? 0;
        Continues = 0;
        _start = now;
    }

    /// <summary>Counts the hearts lost since the last look.</summary>
    public void CountCrashes(RunnerScoreManager? score)
    {
        if (score == null)
        {
            return;
        }

        if (score.HeartValue < _lastHearts)
        {
            _crashes += _lastHearts - score.HeartValue;
        }

        _lastHearts = score.HeartValue;
    }

    /// <summary>Logs the run's line once, as the bot leaves it.</summary>
    public void End(RunnerScoreManager? score, string how, double now, Log log)
    {
        if (score == null || _logged)
        {
            return;
        }

        _logged = true;
        CountCrashes(score);
        Runs++;
        BestScore = MathF.Max(BestScore, score.ScoreValue);
        TotalCoins += score.CoinValue;
        log.Write(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay run {Runs}: {how}, score {RunnerScoreManager.Whole(score.ScoreValue)}, coins {score.CoinValue}, diamonds {score.DiamondValue}, crashes {_crashes}, continues {Continues}, {now - _start:0} s"));
    }
}
