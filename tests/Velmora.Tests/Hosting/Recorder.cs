/*
 * Gives tests a behaviour whose hook calls can be compared as plain text, in order and across
 * several objects. The lines go to a list owned by the test, while the counters and Contacts stay
 * with each recorder. A hook first updates its counter and the list and only then invokes the
 * test's action, so whatever that action sets off is logged after it. Take splits the list into
 * stages.
 */
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;

namespace Velmora.Tests.Hosting;

/// <summary>A behaviour that appends "Name.Hook" to a shared list for every hook, and runs optional actions.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Held by reference and not copied, so recorders given the same list interleave their lines in
    /// call order.
    /// </summary>
    private readonly List<string> _log;

    public Recorder(string name, List<string> log)
    {
        Name = name;
        _log = log;
    }

    public string Name { get; }

    public int Creates { get; private set; }

    public int Enters { get; private set; }

    public int Frames { get; private set; }

    public int Taps { get; private set; }

    /// <summary>
    /// In the order reported, with repeats; Take does not clear it.
    /// </summary>
    public List<SceneObject> Contacts { get; } = new();

    /// <summary>A field the test sets, to see it kept across loads.</summary>
    public int Payload { get; set; }

    public Action<Recorder>? OnEnterDo { get; set; }

    public Action<Recorder>? OnFrameDo { get; set; }

    public Action<Recorder, SceneObject>? OnContactDo { get; set; }

    public override void OnCreate()
    {
        Creates++;
        _log.Add(Name + ".Create");
    }

    public override void OnEnter()
    {
        Enters++;
        _log.Add(Name + ".Enter");
        OnEnterDo?.Invoke(this);
    }

    public override void OnFixedStep() => _log.Add(Name + ".Fixed");

    public override void OnContact(SceneObject other)
    {
        Contacts.Add(other);
        _log.Add(Name + ".Contact:" + other.Name);
        // Runs last, so an action that removes or hides an object finds this contact already
        // noted.
        OnContactDo?.Invoke(this, other);
    }

    public override void OnTapReleased()
    {
        Taps++;
        _log.Add(Name + ".Tap");
    }

    public override void OnFrame()
    {
        Frames++;
        _log.Add(Name + ".Frame");
        OnFrameDo?.Invoke(this);
    }

    public override void OnLateFrame() => _log.Add(Name + ".Late");

    public override void OnAppPause(bool paused) => _log.Add(Name + (paused ? ".Paused" : ".Resumed"));

    /// <summary>
    /// Lets a test start a sequence on this behaviour from outside.
    /// </summary>
    public void Run(IEnumerator<Wait> sequence) => StartSequence(sequence);

    public void Note(string line) => _log.Add(Name + "." + line);

    /// <summary>Hooks logged since the last call, then forgets them.</summary>
    public static List<string> Take(List<string> log)
    {
        // Copied before the clear, because the recorders go on writing to the same list.
        var copy = new List<string>(log);
        log.Clear();
        return copy;
    }
}
