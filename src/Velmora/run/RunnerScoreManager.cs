using Velmora.ads;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.run;

/// <summary>The counters of one run, their texts, the best score and coin total, the crash wait and the continue.</summary>
public sealed class RunnerScoreManager : Behaviour
{
    public SceneObject? GameOverPanel;
    public SceneObject? PauseButton;
    public Label? Score;
    public Label? ScoreShadow;
    public Label? Heart;
    public Label? Diamond;
    public Label? Coin;
    public Label? GO_Best;
    public Label? GO_Score;
    public Label? GO_Diamond;
    public Label? GO_Coin;
    public Label? Total_Coin;

    /// <summary>Hearts left in this run.</summary>
    public int HeartValue;

    /// <summary>Diamonds picked up in this run.</summary>
    public int DiamondValue;

    /// <summary>Coins picked up in this run.</summary>
    public int CoinValue;

    /// <summary>The run's score.</summary>
    public float ScoreValue;

    public RunnerSpeedManager? RSM;
    public RunnerGameManager? RGM;
    public RunnerScoreManager? RScoreM;
    public List<SceneObject> RunnerPlayerBall = new();
    public RewardedVideoAd? IAS;
    public AdsManager? GMDS;
}
