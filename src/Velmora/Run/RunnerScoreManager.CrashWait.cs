using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;

namespace Velmora.Run;

/// <summary>What follows a stopped track: the crash wait, game over or the automatic continue, the grace period and the rewarded continue.</summary>
public sealed partial class RunnerScoreManager
{
    /// <summary>The animation played on the ball when a run goes on after a crash.</summary>
    public const string BlinkClip = "PlayerBlink";

    // Coins of this run already added to the stored total, so a second game over adds only the new ones.
    private int _coinsBanked;

    /// <summary>Asks for a rewarded advertisement; the continue comes only through the watched-to-the-end flags.</summary>
    public void CONTINUE_GAME()
    {
        GMDS?.ShowRewardedAd();
        Log.Write("Press Countinue Btn -pRess");
    }

    /// <summary>The crash wait: game over with no hearts left, otherwise the automatic continue.</summary>
    private IEnumerator<Wait> ActiveGameoverPanel(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        SetChosenBallBox(false);
        RunnerScoreManager hearts = RScoreM ?? this;
        if (hearts.HeartValue <= 0)
        {
            if (GameOverPanel != null)
            {
                GameOverPanel.Active = true;
            }

            BankCoins();
        }
        else
        {
            StartSequence(ActiveContinuePlayer(2f));
            PlayBlink();
            RSM?.SpeedControler();
            if (RGM != null)
            {
                RGM.GameOver = false;
                RGM.GamePlay = true;
            }
        }
    }

    /// <summary>The grace period's end: the ball can be hit again and the pause button is back.</summary>
    private IEnumerator<Wait> ActiveContinuePlayer(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        SetChosenBallBox(true);
        if (PauseButton != null)
        {
            PauseButton.Active = true;
        }
    }

    /// <summary>One continue for a watched rewarded advertisement: a heart, and the run goes on where it stopped.</summary>
    private void GrantContinue()
    {
        (RScoreM ?? this).HeartValue++;
        if (GameOverPanel != null)
        {
            GameOverPanel.Active = false;
        }

        RSM?.SpeedControler();
        if (RGM != null)
        {
            RGM.GameOver = false;
            RGM.GamePlay = true;
        }

        SetChosenBallBox(false);
        PlayBlink();
        StartSequence(ActiveContinuePlayer(2f));
    }

    private void BankCoins()
    {
        int fresh = CoinValue - _coinsBanked;
        _coinsBanked = CoinValue;
        // The total is a 32-bit key; a full purse stays full instead of wrapping to a debt.
        long total = (long)Store.GetInt(StoredKeys.TotalCoins) + fresh;
        Store.SetInt(StoredKeys.TotalCoins, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
        // In the file before the game-over panel shows the new total.
        Store.SaveNow();
    }

    private SceneObject? ChosenBallObject()
    {
        if (RunnerPlayerBall.Count == 0)
        {
            return null;
        }

        int index = _chosenBall?.Index(RunnerPlayerBall.Count) ?? 0;
        return RunnerPlayerBall[index];
    }

    private void SetChosenBallBox(bool on)
    {
        BoxVolume? box = ChosenBallObject()?.Get<BoxVolume>();
        if (box != null)
        {
            box.Enabled = on;
        }
    }

    private void PlayBlink() => ChosenBallObject()?.Get<AnimationPlayer>()?.Play(BlinkClip);
}
