using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Scenes;

/// <summary>Scene builders registered by name; a load asked for during a frame happens at the end of that frame.</summary>
/// <remarks>
/// A scene registered with <see cref="RegisterReusable"/> is built afresh once (again only when its survivors
/// change): a reload brings back the objects of the scene it leaves, reset to what that build left. Every load is a
/// new <see cref="Scene"/>, so what answers an earlier load (a late ad callback) can tell it is no longer its own.
/// </remarks>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>?> _reusable = new(StringComparer.Ordinal);
    private readonly Game _game;

    // The record of the kept scene on screen: a reload brings it back.
    private SceneRecord? _current;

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

    /// <summary>Loads that brought back a kept scene instead of building one.</summary>
    public int ReuseCount { get; private set; }

    /// <summary>A load is about to discard the scene on screen, which is still as its last frame left it.</summary>
    /// <remarks>A kept scene's objects are reset later in the same load: what must read them as they were reads them here.</remarks>
    public event Action<Scene>? Leaving;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Scene> builder)
    {
        _builders[name] = builder;
        _reusable.Remove(name);
        Forget(name);
    }

    /// <summary>
    /// Registers a scene whose objects are kept and reset on a later load instead of built again. The builder must
    /// build the same scene every time from the same survivors; whatever depends on stored settings or other
    /// changing state goes into <paramref name="dress"/>, which runs after every build or reset. Creation hooks of
    /// such a scene run once it is all built (or reset), in the order its behaviours joined.
    /// </summary>
    public void RegisterReusable(string name, Action<Scene> builder, Action<Scene>? dress = null)
    {
        _builders[name] = builder;
        _reusable[name] = dress;
        Forget(name);
    }

    // A new builder makes what was kept of the old one's builds useless: the next load builds afresh.
    private void Forget(string name)
    {
        if (_current?.Name == name)
        {
            _current = null;
        }
    }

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
        _game.Settings.WriteSoon();
        _game.Focus.SceneLoaded();
        List<SceneObject> survivors;
        List<Sequences.SequenceRunner.Entry> sequences;
        if (Current != null)
        {
            Leaving?.Invoke(Current);
            survivors = Current.Discard(out sequences);
        }
        else
        {
            survivors = new List<SceneObject>();
            sequences = new List<Sequences.SequenceRunner.Entry>();
        }

        SceneRecord? left = _current != null && ReferenceEquals(_current.Storage, Current) ? _current : null;
        _current = null;
        Scene next;
        if (!_reusable.TryGetValue(name, out Action<Scene>? dress))
        {
            next = new Scene(name, _game);
            next.Receive(survivors, sequences);
            Current = next;
            LoadCount++;
            _builders[name](next);
            return;
        }

        SceneRecord? back = left is { } r && r.Name == name && (r.Fits(survivors) || r.LetsGoOf(survivors)) ? r : null;
        if (back != null)
        {
            next = new Scene(back.Storage);
            next.Receive(survivors, sequences);
            next.HoldCreates();
            Current = next;
            LoadCount++;
            back.Revive(next);
            ReuseCount++;
        }
        else
        {
            next = new Scene(name, _game);
            next.Receive(survivors, sequences);
            next.HoldCreates();
            long materialsFrom = Material.Made + 1;
            Current = next;
            LoadCount++;
            next.BuildLookups = new();
            _builders[name](next);
            back = SceneRecord.Take(next, survivors, materialsFrom);
            next.BuildLookups = null;
        }

        _current = back;
        dress?.Invoke(next);
        next.ReleaseCreates();
    }
}
