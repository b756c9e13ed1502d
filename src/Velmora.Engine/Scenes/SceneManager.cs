using Velmora.Engine.Hosting;

namespace Velmora.Engine.Scenes;

/// <summary>Scene builders registered by name; a load asked for during a frame happens at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Game _game;

    internal SceneManager(Game game)
    {
        _game = game;
    }

    /// <summary>The scene on screen, or null before the first load.</summary>
    public Scene? Current { get; private set; }

    /// <summary>The name of the load asked for this frame, or null.</summary>
    public string? Pending { get; private set; }

    /// <summary>Scene loads done since the start.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene to be loaded at the end of this frame; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _game.Log.Write("unknown scene \"" + name + "\"; staying in " + (Current?.Name ?? "no scene"));
            return;
        }

        Pending = name;
    }

    /// <summary>Loads a scene now (used by hosts to start); inside a frame it waits for the frame's end like <see cref="Load"/>.</summary>
    public Scene LoadNow(string name)
    {
        if (_game.InFrame)
        {
            Load(name);
            return Current!;
        }

        Pending = name;
        RunPendingLoad();
        return Current!;
    }

    internal void RunPendingLoad()
    {
        string? name = Pending;
        if (name == null)
        {
            return;
        }

        Pending = null;
        _game.Settings.Flush();
        _game.Focus.SceneLoaded();
        var next = new Scene(name, _game);
        if (Current != null)
        {
            List<SceneObject> survivors = Current.Discard(out var sequences);
            next.Receive(survivors, sequences);
        }

        Current = next;
        LoadCount++;
        _builders[name](next);
    }
}
