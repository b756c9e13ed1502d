using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;

namespace Velmora.Tests.Hosting;

/// <summary>A headless game with a silent log whose lines the test can read.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(float fps = 50f, ulong seed = 1)
    {
        Log = new Log { ToConsole = false };
        Log.AddSink(LogLines.Add);
        Host = new HeadlessHost(Log, new SettingsStore(null, Log, false), seed, fps);
    }

    public Log Log { get; }

    public List<string> LogLines { get; } = new();

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public Scene Scene => Host.Game.Scene;

    /// <summary>Registers a scene builder and loads it at once.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        Game.Scenes.Register(name, build);
        return Game.Scenes.LoadNow(name);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
