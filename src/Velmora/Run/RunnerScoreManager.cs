using Velmora.Ads;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Run;

/// <summary>The counters of one run, their texts, the best score and coin total, the crash wait and the continue.</summary>
public sealed partial class RunnerScoreManager : Behaviour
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

    /// <summary>Score gained per second of running.</summary>
    public const float ScorePerSecond = 0.5f;

    private ChosenBall? _chosenBall;

    public override void OnEnter()
    {
        IAS = Find<RewardedVideoAd>();
        GMDS = Find<AdsManager>();
        HeartValue = 1;
        if (Score != null)
        {
            Score.Text = "00";
        }

        if (ScoreShadow != null)
        {
            ScoreShadow.Text = "00";
        }

        Heart?.SetNumber("", HeartValue);
        RSM = Find<RunnerSpeedManager>();
        RGM = Find<RunnerGameManager>();
        RScoreM = Find<RunnerScoreManager>();
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
    }

    /// <summary>The score grows while the ball runs.</summary>
    public override void OnFixedStep()
    {
        if (RSM != null && RSM.SpeedManager > 0f && RGM != null && RGM.GamePlay)
        {
            ScoreValue += Clock.DeltaTime * ScorePerSecond;
        }
    }

    /// <summary>Stop detection, the texts, the best score and the rewarded-view flags, in this order.</summary>
    public override void OnFrame()
    {
        if (RSM != null && RSM.SpeedManager <= 0f && RGM != null && RGM.GamePlay)
        {
            RGM.GamePlay = false;
            StartSequence(ActiveGameoverPanel(1f));
        }

        ShowRunTexts();
        float best = Store.GetFloat(StoredKeys.Best);
        if (ScoreValue > best)
        {
            Store.SetFloat(StoredKeys.Best, ScoreValue);
        }

        ShowGameOverTexts();
        if (IAS != null && IAS.WathCompleteAd)
        {
            IAS.WathCompleteAd = false;
            GrantContinue();
        }

        if (GMDS != null && GMDS.WathCompleteAd)
        {
            GMDS.WathCompleteAd = false;
            GrantContinue();
        }
    }
}
