using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>The run's speed, score and game managers a hazard works with, looked up once when it enters.</summary>
internal readonly struct RunManagers
{
    public RunManagers(Scene scene)
    {
        Speed = scene.Find<RunnerSpeedManager>();
        Score = scene.Find<RunnerScoreManager>();
        Game = scene.Find<RunnerGameManager>();
    }

    public RunnerSpeedManager? Speed { get; }

    public RunnerScoreManager? Score { get; }

    public RunnerGameManager? Game { get; }

    /// <summary>The track's speed in units per second; nothing moves without a speed manager.</summary>
    public float TrackSpeed => Speed?.SpeedManager ?? 0f;
}
