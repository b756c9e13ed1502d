using Velmora.Engine.Scenes;

namespace Velmora.Run;

/// <summary>Holds the one track speed every moving part of a run reads: 0 while nothing moves, 25 during a run.</summary>
public sealed class RunnerSpeedManager : Behaviour
{
    /// <summary>The run speed for every stored difficulty: they all run alike.</summary>
    public const float RunSpeed = 25f;

    /// <summary>The track speed in units per second.</summary>
    public float SpeedManager;

    /// <summary>The game-over panel, hidden when the scene starts.</summary>
    public SceneObject? GameoverPanel;

    public override void OnEnter()
    {
        SpeedManager = 0f;
        if (GameoverPanel != null)
        {
            GameoverPanel.Active = false;
        }
    }

    /// <summary>Sets the run speed from the stored difficulty.</summary>
    public void SpeedControler()
    {
        // Every difficulty, and none at all, gives the same speed; the table is kept for when they differ.
        SpeedManager = Store.GetText(StoredKeys.RunnerGameMode) switch
        {
            "Easy" => RunSpeed,
            "Medium" => RunSpeed,
            "Hard" => RunSpeed,
            _ => RunSpeed,
        };
    }
}
