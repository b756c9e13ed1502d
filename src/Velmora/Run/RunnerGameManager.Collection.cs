using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Run;

/// <summary>The ball collection's buttons: open it from the start panel or the game-over panel, and back.</summary>
/// <remarks>These are the game manager's own button handlers, so they sit with it in Run/; the collection's
/// rules (paging, buying, choosing) live in Collection/.</remarks>
public sealed partial class RunnerGameManager
{
    /// <summary>The main camera's height while the collection is open (orthographic).</summary>
    public const float CollectionCameraHeight = 15f;

    /// <summary>The main camera's height over the track (perspective).</summary>
    public const float RunCameraHeight = 4.5f;

    /// <summary>Opens the collection from the start panel.</summary>
    public void SELECT_BALL_GAME_PLAY()
    {
        Game.Sound.Paused = false;
        GiveClickFeedback();
        GamePlayBall = true;
        OpenBallPanel();
    }

    /// <summary>Opens the collection from the game-over panel.</summary>
    public void SELECT_BALL_GAME_OVER()
    {
        GiveClickFeedback();
        GameOverBall = true;
        OpenBallPanel();
    }

    /// <summary>Closes the collection and shows the panel it was opened from; the hand hint stays hidden.</summary>
    public void SELECT_BALL_BACK()
    {
        GiveClickFeedback();
        Camera? camera = CurrentScene.MainCamera;
        if (camera != null)
        {
            camera.Orthographic = false;
            Vector3 p = camera.Owner.LocalPosition;
            camera.Owner.LocalPosition = new Vector3(p.X, RunCameraHeight, p.Z);
        }

        SetShown(GameOverPanel, false);
        SetShown(BallPanel, false);
        SetShown(BallPanelCanvas, false);
        // The run display comes back only over the game-over panel: the start screen never shows it, since its
        // counters and score would sit under the start screen's own top row (the look button and the partner links).
        if (GameOverBall)
        {
            SetShown(MenuItem, true);
            SetShown(Score, true);
            SetShown(ScoreShadow, true);
        }

        if (GamePlayBall)
        {
            GamePlayBall = false;
            SetShown(GamePlayPanel, true);
        }

        if (GameOverBall)
        {
            GameOverBall = false;
            SetShown(GameOverPanel, true);
        }

        SetShown(UnlockBallMsg, false);
    }

    /// <summary>The steps both openings share, after the flag: the orthographic camera, the panels, the marker.</summary>
    private void OpenBallPanel()
    {
        Camera? camera = CurrentScene.MainCamera;
        if (camera != null)
        {
            camera.Orthographic = true;
            camera.Owner.LocalPosition = new Vector3(0f, CollectionCameraHeight, camera.Owner.LocalPosition.Z);
        }

        SetShown(GameOverPanel, false);
        SetShown(BallPanel, true);
        SetShown(BallPanelCanvas, true);
        SetShown(MenuItem, false);
        SetShown(Score, false);
        SetShown(ScoreShadow, false);
        if (GamePlayCounter <= 1)
        {
            SetShown(GamePlayPanel, false);
            SetShown(HandAnim, false);
        }

        // The marker starts on the chosen ball; a stored choice outside the balls counts as ball 0.
        Store.SetInt(StoredKeys.BallGroupNo, _chosenBall!.Index(Balls.Count));
    }
}
