using Velmora.Engine.Scenes;

namespace Velmora.run;

/// <summary>Holds the one track speed every moving part of a run reads: 0 while nothing moves, 25 during a run.</summary>
public sealed class RunnerSpeedManager : Behaviour
{
    /// <summary>The track speed in units per second.</summary>
    public float SpeedManager;

    /// <summary>The game-over panel, hidden when the scene starts.</summary>
    public SceneObject? GameoverPanel;
}
