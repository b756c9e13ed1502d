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
    private SceneObject? _spare;
    private bool _checked;

    // Whether a copy that lost recycled children is kept as a trunk and grown again; null until decided.
    private bool? _regrows;
    private Scene? _listedIn;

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

    /// <summary>Runs the check a recycling template makes at its first returned copy now; the refusal, or null.</summary>
    internal string? CheckRecycling(Scene scene) => !Recycles || Accepts(scene) ? null : RecycleRefusal;

    /// <summary>Removed copies waiting to be handed out again.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>A fresh object tree, not yet in any scene: a kept copy renewed to a fresh build's values, or a new build.</summary>
    public SceneObject Build() => Build(null);

    /// <summary>As <see cref="Build()"/>; a copy for a scene may also come from what the scene before it left.</summary>
    internal SceneObject Build(Scene? scene)
    {
        SceneObject? kept = null;
        if (_kept.Count == 0 && scene != null && Recycles && scene.Game.Shelf.Has(Name) && Accepts(scene))
        {
            kept = scene.Game.Shelf.Take(Name, _pristine!);
        }

        if (kept == null)
        {
            _kept.TryDequeue(out kept);
        }

        SceneObject obj;
        if (kept != null)
        {
            if (kept.Children.Count != _pristine!.Children.Count)
            {
                kept.RegrowFrom(_pristine);
            }
            else
            {
                kept.RenewFrom(_pristine);
            }

            obj = kept;
        }
        else if (_spare != null)
        {
            obj = _spare;
            _spare = null;
        }
        else
        {
            obj = _build();
        }

        obj.Source = this;
        Dress?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Keeps a copy removed from its scene, once everything of the scene has let go of it. A tree that has lost or
    /// gained parts since it was built is not kept, but the whole copies of recycling templates inside it are.
    /// </summary>
    internal void Return(SceneObject removed, Scene scene)
    {
        // A kept scene's own copy stays its scene's; only the copies under it come back.
        if (removed.Pinned)
        {
            KeepWholeParts(removed, scene);
            return;
        }

        if (_kept.Count >= MaxKept && Recycles)
        {
            return;
        }

        if (Recycles && Accepts(scene) && removed.SameShape(_pristine!))
        {
            _kept.Enqueue(removed);
            if (_listedIn != scene)
            {
                _listedIn = scene;
                scene.ListRecycler(this);
            }

            return;
        }

        KeepWholeParts(removed, scene);

        // A copy whose coins were taken, say: what is left of it is kept too, and its copies in it built again.
        if (Recycles && _pristine != null && Regrows() && removed.SameTrunk(_pristine))
        {
            _kept.Enqueue(removed);
            if (_listedIn != scene)
            {
                _listedIn = scene;
                scene.ListRecycler(this);
            }
        }
    }

    /// <summary>
    /// Whether trunks can be grown back exactly: the first build has copies of recycling templates among its own
    /// children, each one its template's build but for what the builder set on it (its place, name, tag, shown).
    /// </summary>
    private bool Regrows()
    {
        if (_regrows is bool known)
        {
            return known;
        }

        bool any = false;
        foreach (SceneObject child in _pristine!.Children)
        {
            if (!SceneObject.Regrown(child))
            {
                continue;
            }

            Template own = child.Source!;
            if (!own._checked)
            {
                // Decided once that template has made its own first check.
                return false;
            }

            if (own._pristine == null || !child.SameBuildBarPlace(own._pristine) || own.Dress != null)
            {
                _regrows = false;
                return false;
            }

            any = true;
        }

        _regrows = any;
        return any;
    }

    /// <summary>Hands the kept copies to the shelf when their scene is discarded, with their values reset.</summary>
    /// <remarks>Reset, so that they hold on to nothing of the scene they leave.</remarks>
    internal void HandOver(CopyShelf shelf)
    {
        while (_kept.TryDequeue(out SceneObject? obj))
        {
            // A trunk grows back only from this scene's copies: the next scene builds its own.
            if (obj.Children.Count != _pristine!.Children.Count)
            {
                continue;
            }

            obj.RenewFrom(_pristine);
            shelf.Put(Name, obj);
        }

        _listedIn = null;
        _spare = null;
    }

    /// <summary>Keeps the whole copies of recycling templates found inside a removed tree that is not kept itself.</summary>
    internal static void KeepWholeParts(SceneObject removed, Scene scene)
    {
        IReadOnlyList<SceneObject> children = removed.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject child = children[i];
            if (child.Source is { Recycles: true } source && !child.Pinned)
            {
                child.DetachFromParentForRemoval();
                source.Return(child, scene);
            }
            else
            {
                KeepWholeParts(child, scene);
            }
        }
    }

    /// <summary>
    /// On first use, builds the pristine tree and a second one and checks that the two agree; the second, a fresh
    /// build like any other, serves a later copy once no removed copy is waiting.
    /// </summary>
    private bool Accepts(Scene scene)
    {
        if (!_checked)
        {
            _checked = true;
            CopyShelf shelf = scene.Game.Shelf;
            SceneObject first = _build();
            if (shelf.Checked(_build.Method, Name))
            {
                _pristine = first;
                return true;
            }

            SceneObject second = _build();
            RecycleRefusal = first.RecycleRefusal(second);
            if (RecycleRefusal == null)
            {
                shelf.MarkChecked(_build.Method, Name);
                _pristine = first;
                _spare = second;
            }
        }

        return _pristine != null;
    }

    public override string ToString() => Name;
}
