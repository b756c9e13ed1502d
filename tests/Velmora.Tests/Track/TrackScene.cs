using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Run;

namespace Velmora.Tests.Track;

/// <summary>
/// A tiny real scene for one track component: the run control's three managers (their own hooks switched
/// off, so a test sets the speed and flags itself), balls tagged "RunnerPlayer" and the "Player" object.
/// </summary>
internal sealed class TrackScene : IDisposable
{
    public TrackScene(Action<TrackScene, Scene> build, ulong seed = 1, float fps = 50f, int balls = 1)
    {
        Log = new Log { ToConsole = false };
        Log.AddSink(LogLines.Add);
        Settings = new SettingsStore(null, Log, false);
        Host = new HeadlessHost(Log, Settings, seed, fps);
        Host.Game.Scenes.Register("T", scene =>
        {
            SceneObject run = scene.Create("Run");
            Speed = run.Add(new RunnerSpeedManager { Enabled = false });
            Run = run.Add(new RunnerGameManager { Enabled = false });
            Score = run.Add(new RunnerScoreManager { Enabled = false });
            for (int i = 0; i < balls; i++)
            {
                SceneObject ball = scene.Create("Ball" + i, "RunnerPlayer");
                ball.Active = i == 0;
                Balls.Add(ball);
            }

            Player = scene.Create("PlayerRef", "Player");
            Player.LocalPosition = new Vector3(0f, 0f, -12f);
            build(this, scene);
        });
        Scene = Host.Game.Scenes.LoadNow("T");
    }

    public Log Log { get; }

    public List<string> LogLines { get; } = new();

    public SettingsStore Settings { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public RunnerSpeedManager Speed { get; private set; } = null!;

    public RunnerGameManager Run { get; private set; } = null!;

    public RunnerScoreManager Score { get; private set; } = null!;

    public List<SceneObject> Balls { get; } = new();

    public SceneObject Ball => Balls[0];

    public SceneObject Player { get; private set; } = null!;

    public double Time => Host.Game.Clock.Time;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the game clock has reached a time.</summary>
    public void RunUntil(double time)
    {
        while (Host.Game.Clock.Time < time - 1e-9)
        {
            Host.Step();
        }
    }

    /// <summary>Objects in creation order whose name is one of the given ones.</summary>
    public List<SceneObject> Named(params string[] names)
    {
        var found = new List<SceneObject>();
        foreach (SceneObject o in Scene.Objects)
        {
            if (!o.Removed && Array.IndexOf(names, o.Name) >= 0)
            {
                found.Add(o);
            }
        }

        return found;
    }

    /// <summary>A template that builds a plain named object.</summary>
    public static Template Plain(string name) => new(name, () => new SceneObject(name));

    public void Dispose() => Host.Dispose();
}
