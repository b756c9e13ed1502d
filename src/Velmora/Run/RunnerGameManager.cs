using System.Globalization;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Run;

/// <summary>The controller of the game scene: run-state flags, the run's buttons, the theme and the ball display.</summary>
public sealed partial class RunnerGameManager : Behaviour
{
    /// <summary>Entries into the game scene since the last return to the start screen; survives reloads.</summary>
    public static int GamePlayCounter;

    public List<SceneObject> Balls = new();
    public SceneObject? MenuItem;
    public SceneObject? Score;
    public SceneObject? ScoreShadow;
    public SceneObject? SettingsPanel;
    public SceneObject? GamePlayPanel;
    public SceneObject? GameOverPanel;
    public SceneObject? BallPanel;
    public SceneObject? BallPanelCanvas;

    /// <summary>A run is in progress and the track may move.</summary>
    public bool GamePlay;

    /// <summary>The pause panel is open.</summary>
    public bool pause;

    public RunnerSpeedManager? RSM;

    /// <summary>The ball collection was opened from the start panel.</summary>
    public bool GamePlayBall;

    /// <summary>The ball collection was opened from the game-over panel.</summary>
    public bool GameOverBall;

    /// <summary>The ball has touched a hazard and the run is stopped.</summary>
    public bool GameOver;

    /// <summary><see cref="GamePlay"/> as the last <see cref="PAUSE"/> found it.</summary>
    private bool _playingWhenPaused;

    public Template? ButtonClick;
    public SceneObject? HandAnim;
    public SceneObject? RunnerGameMode;
    public SceneObject? RunnerHole;
    public SceneObject? PauseButton;
    public SceneObject? PauseSubPanel;
    public string subject = "";
    public string body = "";
    public Material? Surface_1;
    public Material? Surface_2;
    public Material? Surface_3;
    public SceneObject? SunButton;
    public SceneObject? StarMoonButton;
    public SceneObject? GO_SunButton;
    public SceneObject? GO_StarMoonButton;
    public SceneObject? CameraBG;
    public SceneObject? UnlockBallMsg;
    public SceneObject? internet_canvas;

    /// <summary>Counts the entry, hides the run display and shows the start panel or starts the retry lead-in.</summary>
    public override void OnEnter()
    {
        GamePlayCounter++;
        SetShown(MenuItem, false);
        SetShown(Score, false);
        SetShown(ScoreShadow, false);
        GamePlay = false;
        RSM = Find<RunnerSpeedManager>();
        Log.Write("GamePlayCounter = " + GamePlayCounter.ToString(CultureInfo.InvariantCulture));
        if (GamePlayCounter > 1)
        {
            SetShown(GamePlayPanel, false);
            SetShown(RunnerGameMode, false);
            StartSequence(RestartGame(1f));
        }
        else
        {
            SetShown(GamePlayPanel, true);
            SetShown(HandAnim, true);
            SetShown(RunnerGameMode, true);
        }

        ApplyStoredTheme();
        FindNetwork();
        FindBallDisplay();
    }

    /// <summary>Whether the keys steer, the no-internet notice, the theme buttons and the ball display, every frame.</summary>
    public override void OnFrame()
    {
        // In a run the arrows, the D-pad and the stick steer; on the panels they move the focus.
        Game.Focus.KeysSteer = GamePlay && !GameOver && !pause;
        ShowNetworkNotice();
        ShowSaveNotice();
        ShowThemeButtons();
        ShowChosenBall();
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null)
        {
            obj.Active = shown;
        }
    }

    /// <summary>Applies the stored day or night look when the scene is entered (theme work).</summary>
    partial void ApplyStoredTheme();

    /// <summary>Shows the theme buttons of the stored look, every frame (theme work).</summary>
    partial void ShowThemeButtons();
}
