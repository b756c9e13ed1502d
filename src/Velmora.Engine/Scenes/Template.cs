namespace Velmora.Engine.Scenes;

/// <summary>A named recipe that builds a fresh object tree; copying a template builds it and places it in the scene.</summary>
/// <remarks>
/// A template that <see cref="Recycles"/> keeps the removed copies that come back whole and hands them out again
/// instead of building: every value of the tree and of its components is set back to what a fresh build has,
/// volumes and objects get new numbers, and the copy joins the scene as a new one (<c>OnCreate</c>, then
/// <c>OnEnter</c> before its first frame). Its builder must build the same tree every time; what differs from copy
/// to copy (a colour read from the theme) belongs in <see cref="Dress"/>.
/// </remarks>
public sealed class Template
{
    /// <summary>Removed copies kept at most, per template.</summary>
    public const int MaxKept = 256;

    private readonly Func<SceneObject> _build;
    private readonly Queue<SceneObject> _kept = new();
    private SceneObject? _pristine;
    private bool _checked;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Whether removed copies are kept and handed out again as later copies.</summary>
    public bool Recycles { get; init; }

    /// <summary>Applied to every copy, built or recycled, before it joins a scene.</summary>
    public Action<SceneObject>? Dress { get; init; }

    /// <summary>Why this recycling template turned out unable to recycle (seen at its first returned copy), or null.</summary>
    public string? RecycleRefusal { get; private set; }

    /// <summary>Removed copies waiting to be handed out again.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>Builds a fresh object tree, not yet in any scene.</summary>
    public SceneObject Build()
    {
        SceneObject obj = _build();
        obj.Source = this;
        Dress?.Invoke(obj);
        return obj;
    }

    /// <summary>A kept copy renewed to a fresh build's values, or a fresh build.</summary>
    internal SceneObject Take()
    {
        if (!_kept.TryDequeue(out SceneObject? obj))
        {
            return Build();
        }

        obj.RenewFrom(_pristine!);
        Dress?.Invoke(obj);
        return obj;
    }

    /// <summary>Keeps a copy removed whole from its scene, once everything of the scene has let go of it.</summary>
    internal void Return(SceneObject removed)
    {
        if (!Recycles || _kept.Count >= MaxKept || !Accepts())
        {
            return;
        }

        if (removed.SameShape(_pristine!))
        {
            _kept.Enqueue(removed);
        }
    }

    /// <summary>On first use, builds the pristine tree and a second one and checks that the two agree.</summary>
    private bool Accepts()
    {
        if (!_checked)
        {
            _checked = true;
            SceneObject first = _build();
            RecycleRefusal = first.RecycleRefusal(_build());
            _pristine = RecycleRefusal == null ? first : null;
        }

        return _pristine != null;
    }

    public override string ToString() => Name;
}
