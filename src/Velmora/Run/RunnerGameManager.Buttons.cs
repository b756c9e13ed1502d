using Velmora.Ads;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;

namespace Velmora.Run;

/// <summary>The run's buttons: start, pause, resume, retry, back to the start panel and the settings panel.</summary>
public sealed partial class RunnerGameManager
{
    /// <summary>The scene both retry and the start panel reload.</summary>
    public const string GamePlaySceneName = "RunnerGamePlay";

    /// <summary>Starts a run from the start panel, or resumes it from the pause panel.</summary>
    /// <remarks>
    /// Resumed during a crash wait (<see cref="GameOver"/> true), it gives back time, sound and the panels but not
    /// the track speed, so the wait ends as it would have without the pause: in game over or the automatic continue.
    /// </remarks>
    public void PLAY()
    {
        Game.Sound.Paused = false;
        GiveClickFeedback();
        bool crashed = GameOver;
        ShowRunDisplay();
        SetShown(HandAnim, false);
        Clock.TimeScale = 1f;
        if (crashed)
        {
            // A pause in the very frame of the crash came before the stop was seen; handing GamePlay back lets
            // the score manager see it and start the crash wait. Otherwise the wait is already under way.
            GamePlay = _playingWhenPaused;
            return;
        }

        RSM?.SpeedControler();
    }

    public void PAUSE()
    {
        Find<AdsManager>()?.ShowInterstitial();
        pause = true;
        GiveClickFeedback();
        SetShown(PauseButton, false);
        SetShown(PauseSubPanel, true);
        Clock.TimeScale = 0f;
        _playingWhenPaused = GamePlay;
        GamePlay = false;
        if (RSM != null)
        {
            RSM.SpeedManager = 0f;
        }

        Game.Sound.Paused = true;
    }

    /// <summary>Leaves the run and starts a new one without the start panel.</summary>
    public void RETRY()
    {
        Find<AdsManager>()?.ShowInterstitial();
        Game.Sound.Paused = false;
        GiveClickFeedback();
        Clock.TimeScale = 1f;
        Scenes.Load(GamePlaySceneName);
    }

    /// <summary>Leaves the run and goes back to the start panel.</summary>
    public void MAIN_MENU()
    {
        Find<AdsManager>()?.ShowInterstitial();
        Game.Sound.Paused = false;
        GiveClickFeedback();
        Clock.TimeScale = 1f;
        GamePlayCounter = 0;
        Scenes.Load(GamePlaySceneName);
    }

    /// <summary>The gear button's handler: opens the settings panel.</summary>
    public void Settings()
    {
        GiveClickFeedback();
        SetShown(SettingsPanel, true);
    }

    /// <summary>The retry lead-in: after the wait the run display shows; the crash wait then starts the ball.</summary>
    private IEnumerator<Wait> RestartGame(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        ShowRunDisplay();
    }

    /// <summary>The run is on: the start and pause panels go, the score, counters and pause button show.</summary>
    private void ShowRunDisplay()
    {
        GamePlay = true;
        pause = false;
        SetShown(GamePlayPanel, false);
        SetShown(MenuItem, true);
        SetShown(Score, true);
        SetShown(ScoreShadow, true);
        SetShown(PauseButton, true);
        SetShown(PauseSubPanel, false);
    }

    private void GiveClickFeedback()
    {
        if (ButtonClick == null)
        {
            return;
        }

        SceneObject click = Copy(ButtonClick, Owner.Position, Owner.Rotation);
        Remove(click, 0.5f);
    }
}
