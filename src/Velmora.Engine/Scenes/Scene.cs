using System.Numerics;
using System.Runtime.InteropServices;
using Velmora.Engine.Animation;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Sequences;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Scenes;

/// <summary>One loaded scene: its objects in creation order, their components by kind, fog, light and sequences.</summary>
public sealed class Scene
{
    // Never added to: what a tag no object carries finds.
    private static readonly List<SceneObject> NoObjects = new();

    private readonly List<SceneObject> _objects;
    private readonly List<SceneObject> _pendingRemovals;
    private readonly List<(SceneObject Obj, double Due)> _timedRemovals;
    private readonly List<SceneObject> _removedRoots;
    private readonly List<Template> _recyclers;

    // Objects carrying a volume whose world values went stale, in order (see MovedVolumeOwnersSince).
    private readonly List<SceneObject> _movedVolumeOwners;
    private long _movedVolumeOwnersStart;

    // Set while due removals are marked: the compaction right after them drops the removed from the lists they
    // were in, and only from those.
    private bool _removing;
    private readonly List<object> _listsLeft = new();
    private readonly List<List<SceneObject>> _tagListsLeft = new();
    private bool _behavioursLeft;

    // Objects by tag (the empty tag left out), each list in creation order, so lookups by tag scan only their own.
    private readonly Dictionary<string, List<SceneObject>> _tagged;
    private long _nextObjectOrder;
    private long _nextOrder;

    /// <summary>What a build being recorded looked up: by type, by tag or by name.</summary>
    internal List<(Type? Type, string? Tag, string? Name)>? BuildLookups { get; set; }

    // Behaviours whose creation hook waits for the end of the scene's build (see SceneManager.RegisterReusable).
    private int _holdCreatesFrom = -1;

    internal Scene(string name, Game game)
    {
        Name = name;
        Game = game;
        Sequences = new SequenceRunner(game.Clock);
        Contacts = new ContactSystem();
        Fog = new();
        Lighting = new();
        _objects = new();
        _pendingRemovals = new();
        _timedRemovals = new();
        _removedRoots = new();
        _recyclers = new();
        _movedVolumeOwners = new(MovedVolumeOwnersKept);
        _tagged = new(StringComparer.Ordinal);
        Behaviours = new();
        Unentered = new();
        FixedStepBehaviours = new();
        FrameBehaviours = new();
        LateFrameBehaviours = new();
        Volumes = new();
        Renderers = new();
        Sprites = new();
        Cameras = new();
        AnimationPlayers = new();
        SoundPlayers = new();
        ParticleEmitters = new();
        Canvases = new();
    }

    /// <summary>
    /// A new scene that takes over the emptied lists, sequence runner and contact system of an earlier one of the
    /// same objects, so that coming back to a kept scene allocates none of them again.
    /// </summary>
    internal Scene(Scene emptied)
    {
        Name = emptied.Name;
        Game = emptied.Game;
        Sequences = emptied.Sequences;
        Sequences.Clear();
        Contacts = emptied.Contacts;
        Contacts.Reset();
        Fog = emptied.Fog;
        Lighting = emptied.Lighting;
        _objects = Emptied(emptied._objects);
        _pendingRemovals = Emptied(emptied._pendingRemovals);
        _timedRemovals = emptied._timedRemovals;
        _timedRemovals.Clear();
        _removedRoots = Emptied(emptied._removedRoots);
        _recyclers = emptied._recyclers;
        _recyclers.Clear();
        _movedVolumeOwners = Emptied(emptied._movedVolumeOwners);
        _tagged = emptied._tagged;
        foreach (List<SceneObject> list in _tagged.Values)
        {
            list.Clear();
        }

        Behaviours = Emptied(emptied.Behaviours);
        Unentered = Emptied(emptied.Unentered);
        FixedStepBehaviours = emptied.FixedStepBehaviours;
        FixedStepBehaviours.Clear();
        FrameBehaviours = emptied.FrameBehaviours;
        FrameBehaviours.Clear();
        LateFrameBehaviours = emptied.LateFrameBehaviours;
        LateFrameBehaviours.Clear();
        Volumes = Emptied(emptied.Volumes);
        Renderers = Emptied(emptied.Renderers);
        Sprites = Emptied(emptied.Sprites);
        Cameras = Emptied(emptied.Cameras);
        AnimationPlayers = Emptied(emptied.AnimationPlayers);
        SoundPlayers = Emptied(emptied.SoundPlayers);
        ParticleEmitters = Emptied(emptied.ParticleEmitters);
        Canvases = Emptied(emptied.Canvases);
    }

    private static List<T> Emptied<T>(List<T> list)
    {
        list.Clear();
        return list;
    }

    public string Name { get; }

    public Game Game { get; }

    /// <summary>Every object in the scene (roots and children) in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public Fog Fog { get; }

    public Lighting Lighting { get; }

    internal SequenceRunner Sequences { get; }

    internal ContactSystem Contacts { get; }

    internal List<Behaviour> Behaviours { get; }

    /// <summary>Behaviours that have not entered yet, in creation order.</summary>
    internal List<Behaviour> Unentered { get; }

    /// <summary>What <see cref="LivenessChanges"/> stood at when the last entering pass began.</summary>
    internal int EnterPassChanges { get; set; } = -1;

    /// <summary>Every behaviour created before this order was looked at by the last entering pass.</summary>
    internal long EnterPassLookedBelow { get; set; }

    /// <summary>The creation order the next behaviour gets.</summary>
    internal long NextOrder => _nextOrder;

    /// <summary>
    /// Counts changes that may bring a behaviour or volume to life: an object shown or hung elsewhere, a behaviour
    /// or volume switched on. Lists of the live ones look through everything again only when it has moved.
    /// </summary>
    public int LivenessChanges { get; private set; }

    /// <summary>Counts volumes that joined the scene (never those that left: a reader can tell when a new one may be there).</summary>
    public int VolumesJoined { get; internal set; }

    /// <summary>Counts removals asked for at once and removals carried out: either may take a volume out of contacts.</summary>
    internal int RemovalChanges { get; private set; }

    // Only the behaviours whose type overrides a per-frame hook, in creation order.
    internal BehaviourRoster FixedStepBehaviours { get; }

    internal BehaviourRoster FrameBehaviours { get; }

    internal BehaviourRoster LateFrameBehaviours { get; }

    public List<Volume> Volumes { get; }

    /// <summary>Counts volumes joining and leaving the scene, so a reader can tell when its own list of them is stale.</summary>
    public int VolumeChanges { get; internal set; }

    /// <summary>
    /// Counts changes to a volume's own shape (centre, size, radius) in the scene: with its owner's world values
    /// unchanged (<see cref="SceneObject.WorldCurrent"/>) and this count standing, a volume's world bounds stand too.
    /// </summary>
    public int VolumeShapeChanges { get; internal set; }

    /// <summary>Counts bodies that joined the scene (or an object in it).</summary>
    internal int BodiesJoined { get; set; }

    public List<MeshRenderer> Renderers { get; }

    public List<Sprite> Sprites { get; }

    public List<Camera> Cameras { get; }

    public List<AnimationPlayer> AnimationPlayers { get; }

    public List<SoundPlayer> SoundPlayers { get; }

    public List<ParticleEmitter> ParticleEmitters { get; }

    public List<Canvas> Canvases { get; }

    /// <summary>Number of timed sequences still running.</summary>
    public int SequenceCount => Sequences.Count;

    /// <summary>The camera tagged "MainCamera" (or the first one) that is active, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (!c.Owner.ActiveInHierarchy)
                {
                    continue;
                }

                if (c.Owner.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    internal void NoteLivenessChange() => LivenessChanges++;

    /// <summary>Where the list of moved volume owners ends now: a reader's mark for its next <see cref="MovedVolumeOwnersSince"/>.</summary>
    public long MovedVolumeOwnersEnd => _movedVolumeOwnersStart + _movedVolumeOwners.Count;

    /// <summary>
    /// The objects carrying a volume whose world values went stale since <paramref name="mark"/> (an earlier
    /// <see cref="MovedVolumeOwnersEnd"/>), oldest first, perhaps more than once; false when the list no longer
    /// reaches back that far. An object whose world values were worked out at the mark and have changed since is
    /// among them, so a reader that kept what it derived from them need look at these alone.
    /// </summary>
    public bool MovedVolumeOwnersSince(long mark, out ReadOnlySpan<SceneObject> moved)
    {
        if (mark < _movedVolumeOwnersStart || mark > MovedVolumeOwnersEnd)
        {
            moved = default;
            return false;
        }

        moved = CollectionsMarshal.AsSpan(_movedVolumeOwners)[(int)(mark - _movedVolumeOwnersStart)..];
        return true;
    }

    internal void NoteVolumeOwnerMoved(SceneObject owner)
    {
        // Several frames' worth, in a list made once: when full its older half goes, and a reader that fell behind
        // that far works everything out again.
        if (_movedVolumeOwners.Count >= MovedVolumeOwnersKept)
        {
            const int Dropped = MovedVolumeOwnersKept / 2;
            _movedVolumeOwnersStart += Dropped;
            _movedVolumeOwners.RemoveRange(0, Dropped);
        }

        _movedVolumeOwners.Add(owner);
    }

    private const int MovedVolumeOwnersKept = 256;

    /// <summary>Takes a leaving component out of one of the scene's lists: at once, or while removals run, by the compaction that follows them.</summary>
    internal void Unlist<T>(List<T> list, T component) where T : Component
    {
        // One pass over each list then, instead of a search through it for every component that goes.
        if (!_removing)
        {
            list.Remove(component);
        }
        else if (!_listsLeft.Contains(list))
        {
            _listsLeft.Add(list);
        }
    }

    /// <summary>Adds a freshly built object tree to the scene and returns its root.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Scene == this)
        {
            return root;
        }

        if (root.Scene != null)
        {
            throw new InvalidOperationException(root.Name + " already belongs to scene " + root.Scene.Name);
        }

        Adopt(root);
        return root;
    }

    /// <summary>Builds a new empty object at the root of the scene.</summary>
    public SceneObject Create(string name, string tag = "") => Add(new SceneObject(name, tag));

    /// <summary>Copies a template into the scene at a world position and rotation.</summary>
    public SceneObject Copy(Template template, Vector3 position, Quaternion rotation)
    {
        SceneObject obj = BuildFresh(template);
        obj.LocalPosition = position;
        obj.LocalRotation = rotation;
        Adopt(obj);
        return obj;
    }

    /// <summary>Copies a template at a world position, keeping the rotation the template builds with.</summary>
    public SceneObject Copy(Template template, Vector3 position)
    {
        SceneObject obj = BuildFresh(template);
        obj.LocalPosition = position;
        Adopt(obj);
        return obj;
    }

    /// <summary>Copies a template under a parent, at a local position and rotation.</summary>
    public SceneObject CopyUnder(Template template, SceneObject parent, Vector3 localPosition, Quaternion localRotation)
    {
        SceneObject obj = BuildFresh(template);
        obj.LocalPosition = localPosition;
        obj.LocalRotation = localRotation;
        obj.SetParent(parent);
        if (obj.Scene == null)
        {
            Adopt(obj);
        }

        return obj;
    }

    private SceneObject BuildFresh(Template template)
    {
        SceneObject obj = template.Build(this);
        // A builder that hands back a kept object would make copies share one tree.
        if (obj.Scene != null || obj.Parent != null)
        {
            throw new InvalidOperationException("template " + template.Name + " must build a fresh object each time");
        }

        return obj;
    }

    /// <summary>Removes an object with its children at the end of this frame, or after a delay in game time.</summary>
    /// <remarks>From an undelayed call on, its volumes take part in no more contacts; its other hooks run to the frame's end.</remarks>
    public void Remove(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.Removed || obj.Scene != this)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _timedRemovals.Add((obj, Game.Clock.DueAfter(delaySeconds)));
        }
        else
        {
            obj.RemovalAsked = true;
            _pendingRemovals.Add(obj);
            RemovalChanges++;
        }
    }

    /// <summary>The single active instance of T, or null; with includeInactive the first of any.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        BuildLookups?.Add((typeof(T), null, null));
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (o.Removed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            T? c = o.Get<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every instance of T in creation order into a list the caller owns.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        BuildLookups?.Add((typeof(T), null, null));
        into.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (o.Removed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            IReadOnlyList<Component> cs = o.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                if (cs[k] is T t)
                {
                    into.Add(t);
                }
            }
        }
    }

    /// <summary>The first active object with exactly this tag, or null.</summary>
    public SceneObject? FindTagged(string tag)
    {
        BuildLookups?.Add((null, tag, null));
        List<SceneObject> candidates = Tagged(tag);
        for (int i = 0; i < candidates.Count; i++)
        {
            SceneObject o = candidates[i];
            if (!o.Removed && o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag into a list the caller owns.</summary>
    public void FindAllTagged(string tag, List<SceneObject> into)
    {
        BuildLookups?.Add((null, tag, null));
        into.Clear();
        List<SceneObject> candidates = Tagged(tag);
        for (int i = 0; i < candidates.Count; i++)
        {
            SceneObject o = candidates[i];
            if (!o.Removed && o.Tag == tag && o.ActiveInHierarchy)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>The number of active objects with this tag.</summary>
    public int CountTagged(string tag)
    {
        BuildLookups?.Add((null, tag, null));
        int n = 0;
        List<SceneObject> candidates = Tagged(tag);
        for (int i = 0; i < candidates.Count; i++)
        {
            SceneObject o = candidates[i];
            if (!o.Removed && o.Tag == tag && o.ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The objects that may carry this tag, in creation order: its own list, or every object for the empty tag.</summary>
    private List<SceneObject> Tagged(string tag)
    {
        if (tag.Length == 0)
        {
            return _objects;
        }

        return _tagged.TryGetValue(tag, out List<SceneObject>? list) ? list : NoObjects;
    }

    private void IndexTag(SceneObject obj)
    {
        obj.SceneOrder = _nextObjectOrder++;
        if (obj.Tag.Length == 0)
        {
            return;
        }

        if (!_tagged.TryGetValue(obj.Tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _tagged[obj.Tag] = list;
        }

        list.Add(obj);
    }

    /// <summary>Moves an object of this scene to its new tag's list, in creation order.</summary>
    internal void Retag(SceneObject obj, string oldTag)
    {
        if (oldTag.Length > 0 && _tagged.TryGetValue(oldTag, out List<SceneObject>? old))
        {
            old.Remove(obj);
        }

        if (obj.Removed || obj.Tag.Length == 0)
        {
            return;
        }

        if (!_tagged.TryGetValue(obj.Tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _tagged[obj.Tag] = list;
        }

        int at = list.Count;
        while (at > 0 && list[at - 1].SceneOrder > obj.SceneOrder)
        {
            at--;
        }

        list.Insert(at, obj);
    }

    /// <summary>The first object with this name (active or not), or null.</summary>
    public SceneObject? FindNamed(string name)
    {
        BuildLookups?.Add((null, null, name));
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.Removed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>From now on behaviours joining the scene wait for <see cref="ReleaseCreates"/> for their creation hook.</summary>
    internal void HoldCreates() => _holdCreatesFrom = Behaviours.Count;

    /// <summary>Runs the creation hooks held back since <see cref="HoldCreates"/>, in the order the behaviours joined.</summary>
    internal void ReleaseCreates()
    {
        int from = _holdCreatesFrom;
        _holdCreatesFrom = -1;
        int end = Behaviours.Count;
        for (int i = from; i < end; i++)
        {
            Behaviour b = Behaviours[i];
            if (!b.Owner.Removed)
            {
                b.OnCreate();
            }
        }
    }

    /// <summary>Puts one object of a kept scene back in, in its place in creation order; its components join separately.</summary>
    internal void AdoptKept(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        IndexTag(obj);
    }

    internal void Adopt(SceneObject root)
    {
        int firstBehaviour = Behaviours.Count;
        AdoptTree(root);
        int end = Behaviours.Count;
        if (_holdCreatesFrom >= 0)
        {
            return;
        }

        // Creation hooks run once the whole tree is in, so a behaviour may look at its children.
        // Objects a hook copies are adopted, and get their own hooks, inside that call: stop at this tree's end.
        for (int i = firstBehaviour; i < end; i++)
        {
            Behaviour b = Behaviours[i];
            if (!b.Owner.Removed)
            {
                b.OnCreate();
            }
        }
    }

    private void AdoptTree(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        IndexTag(obj);
        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            cs[i].Attach(this);
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Scene == null)
            {
                AdoptTree(children[i]);
            }
        }
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        if (c is Behaviour b && _holdCreatesFrom < 0)
        {
            b.OnCreate();
        }
    }

    /// <summary>Notes a template that keeps removed copies of this scene, to hand them on when the scene is discarded.</summary>
    internal void ListRecycler(Template t) => _recyclers.Add(t);

    internal void Register(Behaviour b)
    {
        b.Order = _nextOrder++;
        Behaviours.Add(b);
        if (!b.Entered)
        {
            Unentered.Add(b);
        }

        BehaviourHooks hooks = BehaviourHookTable.Of(b);
        if ((hooks & BehaviourHooks.FixedStep) != 0)
        {
            FixedStepBehaviours.Add(b);
        }

        if ((hooks & BehaviourHooks.Frame) != 0)
        {
            FrameBehaviours.Add(b);
        }

        if ((hooks & BehaviourHooks.LateFrame) != 0)
        {
            LateFrameBehaviours.Add(b);
        }
    }

    /// <summary>Runs the removals that are due: the ones asked for this frame and delayed ones whose time has come.</summary>
    internal void RunDueRemovals()
    {
        double now = Game.Clock.Time;
        for (int i = 0; i < _timedRemovals.Count; i++)
        {
            if (_timedRemovals[i].Due <= now)
            {
                _pendingRemovals.Add(_timedRemovals[i].Obj);
                _timedRemovals.RemoveAt(i);
                i--;
            }
        }

        if (_pendingRemovals.Count == 0)
        {
            return;
        }

        RemovalChanges++;
        _removing = true;
        try
        {
            for (int i = 0; i < _pendingRemovals.Count; i++)
            {
                SceneObject o = _pendingRemovals[i];
                if (!o.Removed)
                {
                    o.DetachFromParentForRemoval();
                    MarkRemoved(o);
                    if (o.Source != null)
                    {
                        _removedRoots.Add(o);
                    }
                }
            }
        }
        finally
        {
            _removing = false;
        }

        _pendingRemovals.Clear();
        Compact();

        // Only now has every list of the scene let go of them.
        for (int i = 0; i < _removedRoots.Count; i++)
        {
            _removedRoots[i].Source!.Return(_removedRoots[i], this);
        }

        _removedRoots.Clear();
    }

    private void MarkRemoved(SceneObject obj)
    {
        obj.Removed = true;
        if (_removing && obj.Tag.Length > 0 && _tagged.TryGetValue(obj.Tag, out List<SceneObject>? tagged) && !_tagListsLeft.Contains(tagged))
        {
            _tagListsLeft.Add(tagged);
        }

        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            _behavioursLeft |= cs[i] is Behaviour;
            cs[i].Detach(this);
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkRemoved(children[i]);
        }
    }

    /// <summary>Drops the removed from the lists they were in; every other list holds none.</summary>
    private void Compact()
    {
        DropRemovedObjects(_objects);
        for (int i = 0; i < _tagListsLeft.Count; i++)
        {
            DropRemovedObjects(_tagListsLeft[i]);
        }

        _tagListsLeft.Clear();
        if (_behavioursLeft)
        {
            _behavioursLeft = false;
            DropRemoved(Behaviours);
            DropRemoved(Unentered);
            FixedStepBehaviours.DropRemoved();
            FrameBehaviours.DropRemoved();
            LateFrameBehaviours.DropRemoved();
        }

        DropRemovedIfLeft(Volumes);
        DropRemovedIfLeft(Renderers);
        DropRemovedIfLeft(Sprites);
        DropRemovedIfLeft(Cameras);
        DropRemovedIfLeft(AnimationPlayers);
        DropRemovedIfLeft(SoundPlayers);
        DropRemovedIfLeft(ParticleEmitters);
        DropRemovedIfLeft(Canvases);
        _listsLeft.Clear();
        _timedRemovals.RemoveAll(static r => r.Obj.Removed);
        Sequences.DropRemoved();
    }

    private void DropRemovedIfLeft<T>(List<T> list) where T : Component
    {
        if (_listsLeft.Contains(list))
        {
            DropRemoved(list);
        }
    }

    // RemoveAll without a delegate call per item: compaction runs at the end of every frame that removed something.
    private static void DropRemovedObjects(List<SceneObject> list)
    {
        Span<SceneObject> items = CollectionsMarshal.AsSpan(list);
        int i = 0;
        while (i < items.Length && !items[i].Removed)
        {
            i++;
        }

        if (i == items.Length)
        {
            return;
        }

        int kept = i;
        for (i++; i < items.Length; i++)
        {
            if (!items[i].Removed)
            {
                items[kept++] = items[i];
            }
        }

        list.RemoveRange(kept, items.Length - kept);
    }

    internal static void DropRemoved<T>(List<T> list) where T : Component
    {
        Span<T> items = CollectionsMarshal.AsSpan(list);
        int i = 0;
        while (i < items.Length && !items[i].Owner.Removed)
        {
            i++;
        }

        if (i == items.Length)
        {
            return;
        }

        int kept = i;
        for (i++; i < items.Length; i++)
        {
            if (!items[i].Owner.Removed)
            {
                items[kept++] = items[i];
            }
        }

        list.RemoveRange(kept, items.Length - kept);
    }

    /// <summary>Takes the surviving roots out of this scene and discards everything else.</summary>
    // Runs once a load: compiled optimised at once, as tiering would leave its loops slow for the whole session.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal List<SceneObject> Discard(out List<SequenceRunner.Entry> survivorSequences)
    {
        var survivors = new List<SceneObject>();
        foreach (SceneObject o in _objects)
        {
            if (o.Parent == null && o.SurvivesLoads && !o.Removed)
            {
                survivors.Add(o);
            }
        }

        // Everything leaves these lists: emptied at once, each component's own leaving need not search them.
        Volumes.Clear();
        Renderers.Clear();
        Sprites.Clear();
        Cameras.Clear();
        AnimationPlayers.Clear();
        SoundPlayers.Clear();
        ParticleEmitters.Clear();
        Canvases.Clear();

        // The scene's own spare list: a reload need not allocate one the size of the scene.
        List<SceneObject> discarded = _removedRoots;
        discarded.Clear();
        foreach (SceneObject o in _objects)
        {
            if (o.Parent == null && !o.SurvivesLoads && !o.Removed)
            {
                MarkRemoved(o);
                discarded.Add(o);
            }
        }

        // Nothing of this scene can reach its copies any more: they go back to their templates like removed ones,
        // and on to the next scene through the shelf.
        foreach (SceneObject o in discarded)
        {
            if (o.Source != null)
            {
                o.Source.Return(o, this);
            }
            else
            {
                Template.KeepWholeParts(o, this);
            }
        }

        discarded.Clear();

        // Survivors keep their own sequences; everything else goes with the old scene.
        survivorSequences = Sequences.TakeOwnedBy(survivors);
        foreach (SceneObject s in survivors)
        {
            DetachTree(s);
        }

        CopyShelf shelf = Game.Shelf;
        shelf.Clear();
        foreach (Template t in _recyclers)
        {
            t.HandOver(shelf);
        }

        _recyclers.Clear();
        // The lists stay for the tags' next scene, when a kept scene comes back.
        foreach (List<SceneObject> list in _tagged.Values)
        {
            list.Clear();
        }

        _objects.Clear();
        Behaviours.Clear();
        Unentered.Clear();
        FixedStepBehaviours.Clear();
        FrameBehaviours.Clear();
        LateFrameBehaviours.Clear();
        return survivors;
    }

    private void DetachTree(SceneObject obj)
    {
        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            cs[i].Detach(this);
        }

        obj.Scene = null;
        foreach (SceneObject c in obj.Children)
        {
            DetachTree(c);
        }
    }

    /// <summary>Moves surviving objects from the old scene into this one, keeping their entered state.</summary>
    internal void Receive(List<SceneObject> survivors, List<SequenceRunner.Entry> sequences)
    {
        foreach (SceneObject s in survivors)
        {
            ReceiveTree(s);
        }

        Sequences.Accept(sequences);
    }

    private void ReceiveTree(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        IndexTag(obj);
        foreach (Component c in obj.Components)
        {
            c.Attach(this);
        }

        foreach (SceneObject c in obj.Children)
        {
            ReceiveTree(c);
        }
    }
}
