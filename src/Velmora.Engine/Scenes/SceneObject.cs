using System.Numerics;

namespace Velmora.Engine.Scenes;

/// <summary>An object of a scene: a name, a tag, a show/hide flag, a place in a parent-child tree and components.</summary>
/// <remarks>
/// The transform is kept local to the parent; world values are worked out when first asked for and kept until
/// the object or one above it moves or changes parent.
/// </remarks>
public sealed class SceneObject
{
    private static int _nextId;
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private string _tag;
    private bool _active = true;

    // Whether it and every parent are active, cached like the world values below.
    private bool _shownStale = true;
    private bool _shownInHierarchy;

    // Whether it or a parent carries a body, cached the same way.
    private bool _bodyStale = true;
    private bool _bodyInChain;

    // Whether a volume is attached: its world values going stale is noted in the scene's list of moved volume owners.
    private bool _carriesVolume;

    // World values cached until this object or one above it moves.
    private bool _worldStale = true;
    private int _worldVersion = 1;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    // The local turn-and-scale matrix and the inverse turn, each kept with the very values it was made from: most
    // moves change only the position, and the same values give the same results bit for bit.

    public SceneObject(string name, string tag = "")
    {
        Name = name;
        _tag = tag;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A number unique to this object in the process.</summary>
    public int Id { get; private set; }

    /// <summary>The template whose copy this object is the root of, or null.</summary>
    internal Template? Source { get; set; }

    public string Name { get; set; }

    /// <summary>A text compared exactly by the game's contact handlers and lookups.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag)
            {
                return;
            }

            string old = _tag;
            _tag = value;
            Scene?.Retag(this, old);
        }
    }

    /// <summary>Where the object joined its scene among the others, for keeping lookups in creation order.</summary>
    internal long SceneOrder { get; set; }

    /// <summary>The object's own show flag; it takes part only while it and all its parents are active.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (value != _active)
            {
                _active = value;
                MarkShownStale();
                Scene?.NoteLivenessChange();
            }
        }
    }

    /// <summary>Whether this object and every parent above it are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (_shownStale)
            {
                _shownInHierarchy = _active && (_parent == null || _parent.ActiveInHierarchy);
                _shownStale = false;
            }

            return _shownInHierarchy;
        }
    }

    /// <summary>The scene this object lives in, or null for a template's fresh object not yet copied.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Set when the object has been removed from its scene.</summary>
    public bool Removed { get; internal set; }

    /// <summary>Set when a removal at the end of this frame has been asked for.</summary>
    internal bool RemovalAsked { get; set; }

    /// <summary>Removed, or about to be at the end of this frame, itself or with a parent.</summary>
    internal bool Leaving
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o._parent)
            {
                if (o.Removed || o.RemovalAsked)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The record of the kept scene this object belongs to: it is never handed to a template as a spare copy.</summary>
    internal SceneRecord? PinnedBy { get; set; }

    internal bool Pinned => PinnedBy != null;

    /// <summary>Set by <see cref="KeepAcrossLoads"/>: the object moves into the next loaded scene.</summary>
    public bool SurvivesLoads { get; private set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkMoved();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEuler
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent == null)
            {
                return _localPosition;
            }

            UpdateWorld();
            return _world.Translation;
        }

        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
            {
                return _localRotation;
            }

            UpdateWorld();
            return _worldRotation;
        }

        set => LocalRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 Euler
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>The product of the scales down the tree (ignores rotated, non-uniform skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null)
            {
                return _localScale;
            }

            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>The object's own forward axis (+z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Maps a point from this object's space into the world (scale, then rotation, then position).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        if (_parent == null)
        {
            return Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        }

        UpdateWorld();
        return Vector3.Transform(local, _world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Unturn(p - _localPosition, _localRotation);
        Vector3 s = _localScale;
        // Dividing by exactly one changes no bit, and most objects keep their scale of one.
        if (s == Vector3.One)
        {
            return p;
        }

        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    /// <summary>The matrix of a scale followed by a turn, as <see cref="Matrix4x4.CreateScale(Vector3)"/> times <see cref="Matrix4x4.CreateFromQuaternion"/> gives it.</summary>
    /// <remarks>
    /// With a scale of exactly one and the identity turn (zeros of positive sign) every entry of both is exactly zero
    /// or one, and so is every entry of their product: it is the identity, bit for bit, and is not multiplied out.
    /// </remarks>
    internal static Matrix4x4 LocalTurnAndScale(Quaternion rotation, Vector3 scale)
    {
        if (BitConverter.SingleToInt32Bits(rotation.X) == 0 && BitConverter.SingleToInt32Bits(rotation.Y) == 0
            && BitConverter.SingleToInt32Bits(rotation.Z) == 0 && rotation.W == 1f && scale == Vector3.One)
        {
            return Matrix4x4.Identity;
        }

        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
    }

    /// <summary>Turns a point back by the inverse of a rotation, as <see cref="Vector3.Transform(Vector3, Quaternion)"/> with <see cref="Quaternion.Inverse"/> does.</summary>
    /// <remarks>
    /// Most objects keep the identity turn: turning a point with finite, non-zero coordinates by it only adds
    /// zeros to each, which changes no bit, so the division and the turn are left out there. A zero or infinite
    /// coordinate (where a zero's sign could come out otherwise) takes the whole way.
    /// </remarks>
    internal static Vector3 Unturn(Vector3 p, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity && Plain(p.X) && Plain(p.Y) && Plain(p.Z))
        {
            return p;
        }

        return Vector3.Transform(p, Quaternion.Inverse(rotation));
    }

    private static bool Plain(float f) => f != 0f && float.IsFinite(f);

    /// <summary>The object-to-world matrix (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    /// <summary>Whether the cached world values wait to be worked out again (for tests of the cache).</summary>
    internal bool WorldStale => _worldStale;

    /// <summary>
    /// Whether the world values are worked out and unchanged since <see cref="EnsureWorld"/> gave this number: the
    /// number changes each time they go stale, so what was derived from them then still holds.
    /// </summary>
    public bool WorldCurrent(int version) => !_worldStale && _worldVersion == version;

    /// <summary>Works out the world values (roots too) and gives the number they hold under.</summary>
    public int EnsureWorld()
    {
        UpdateWorld();
        return _worldVersion;
    }

    /// <summary>
    /// Marks the cached world values of this object and everything below it stale. A stale object's children are
    /// always stale too (a child is only worked out after its parent), so the walk stops at one already marked.
    /// </summary>
    private void MarkMoved()
    {
        if (_worldStale)
        {
            return;
        }

        _worldStale = true;
        _worldVersion++;
        if (_carriesVolume)
        {
            Scene?.NoteVolumeOwnerMoved(this);
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkMoved();
        }
    }

    /// <summary>Whether this object or one above it carries a <see cref="Physics.Body"/>.</summary>
    internal bool BodyInChain
    {
        get
        {
            if (_bodyStale)
            {
                _bodyInChain = Get<Physics.Body>() != null || (_parent != null && _parent.BodyInChain);
                _bodyStale = false;
            }

            return _bodyInChain;
        }
    }

    private void MarkBodyStale()
    {
        if (_bodyStale)
        {
            return;
        }

        _bodyStale = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkBodyStale();
        }
    }

    /// <summary>Marks the cached shown-in-hierarchy flag of this object and everything below it stale.</summary>
    private void MarkShownStale()
    {
        if (_shownStale)
        {
            return;
        }

        _shownStale = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkShownStale();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldStale)
        {
            return;
        }

        Matrix4x4 local = LocalTurnAndScale(_localRotation, _localScale);
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _world = local * _parent._world;
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent._worldRotation);
            _lossyScale = _localScale * _parent._lossyScale;
        }

        _worldStale = false;
    }

    /// <summary>Turns by a rotation about the object's own axes (applied before the current turn).</summary>
    public void Rotate(Quaternion turn)
    {
        LocalRotation = Quaternion.Concatenate(turn, _localRotation);
    }

    /// <summary>Moves by a vector given in the object's own axes: rotation × vector, scale ignored.</summary>
    public void Translate(Vector3 ownAxes)
    {
        Position += Vector3.Transform(ownAxes, Rotation);
    }

    /// <summary>Moves by a vector given in world axes.</summary>
    public void TranslateWorld(Vector3 world)
    {
        Position += world;
    }

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 degrees)
    {
        LocalRotation = Quaternion.Concatenate(VectorMath.Euler(degrees), _localRotation);
    }

    /// <summary>Turns by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 degrees)
    {
        Rotation = Quaternion.Concatenate(Rotation, VectorMath.Euler(degrees));
    }

    /// <summary>Hangs this object under a parent (or at the root), keeping its local values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent)
        {
            return;
        }

        for (SceneObject? p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot become its own ancestor: " + Name);
            }
        }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkMoved();
        MarkShownStale();
        MarkBodyStale();
        Scene?.NoteLivenessChange();
        if (parent?.Scene != null && parent.Scene != Scene)
        {
            parent.Scene.NoteLivenessChange();
        }

        if (parent?.Scene != null && Scene == null)
        {
            parent.Scene.Adopt(this);
        }
    }

    /// <summary>Adds a child built here and returns it.</summary>
    public SceneObject AddChild(string name, string tag = "")
    {
        var child = new SceneObject(name, tag);
        child.SetParent(this);
        return child;
    }

    /// <summary>Adds a child object and returns it.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Attaches a component and returns it.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Owner != null && component.Owner != this)
        {
            throw new InvalidOperationException("component already belongs to " + component.Owner.Name);
        }

        component.Owner = this;
        _components.Add(component);
        _carriesVolume |= component is Physics.Volume;
        if (component is Physics.Body)
        {
            MarkBodyStale();
        }

        Scene?.AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a new component of a type with a parameterless constructor.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or below it (depth first), or null.</summary>
    public T? GetInChildren<T>() where T : class
    {
        T? own = Get<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The child with this name, searched depth first, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            SceneObject c = _children[i];
            if (c.Name == name)
            {
                return c;
            }

            SceneObject? deeper = c.FindChild(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Marks a root object to move into the next loaded scene instead of being discarded.</summary>
    public void KeepAcrossLoads()
    {
        SurvivesLoads = true;
    }

    /// <summary>
    /// Keeps a root object across loads as the one holder of its tag: when another object already has the tag
    /// (one kept from an earlier scene), this one hides at once, removes itself and gives false.
    /// </summary>
    public bool KeepAcrossLoadsUnlessTagTaken()
    {
        Scene scene = Scene ?? throw new InvalidOperationException(Name + " is not in a scene");
        if (scene.CountTagged(Tag) > 1)
        {
            // Hidden at once, so it gets no frame before it goes.
            Active = false;
            scene.Remove(this);
            return false;
        }

        KeepAcrossLoads();
        return true;
    }

    /// <summary>Whether another tree has the same children and the same kinds of components in the same order.</summary>
    internal bool SameShape(SceneObject other)
    {
        if (other._children.Count != _children.Count || other._components.Count != _components.Count)
        {
            return false;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i].GetType() != other._components[i].GetType())
            {
                return false;
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            if (!_children[i].SameShape(other._children[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Why this tree (a template's first build) cannot be renewed from another build's values, or null when it can.
    /// </summary>
    internal string? RecycleRefusal(SceneObject otherBuild)
    {
        if (!SameShape(otherBuild))
        {
            return "two builds differ in shape";
        }

        if (Name != otherBuild.Name || Tag != otherBuild.Tag)
        {
            return "two builds differ in name or tag";
        }

        for (int i = 0; i < _components.Count; i++)
        {
            string? refusal = _components[i].RecycleRefusal(otherBuild._components[i]);
            if (refusal != null)
            {
                return refusal;
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            string? refusal = _children[i].RecycleRefusal(otherBuild._children[i]);
            if (refusal != null)
            {
                return refusal;
            }
        }

        return null;
    }

    /// <summary>
    /// Turns a removed tree of the same shape back into what a fresh build gives (<paramref name="pristine"/>'s values),
    /// out of any scene and under new numbers, as a new object would be.
    /// </summary>
    internal void RenewFrom(SceneObject pristine)
    {
        RenewOwnFrom(pristine);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RenewFrom(pristine._children[i]);
        }
    }

    private void RenewOwnFrom(SceneObject pristine)
    {
        Scene = null;
        Id = Interlocked.Increment(ref _nextId);
        Source = pristine.Source;
        Name = pristine.Name;
        _tag = pristine._tag;
        _active = pristine._active;
        _localPosition = pristine._localPosition;
        _localRotation = pristine._localRotation;
        _localScale = pristine._localScale;
        SurvivesLoads = pristine.SurvivesLoads;
        Removed = false;
        RemovalAsked = false;
        Scene = null;
        _worldStale = true;
        _worldVersion++;
        _shownStale = true;
        _bodyStale = true;
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RenewFrom(pristine._components[i]);
        }
    }

    /// <summary>Whether a child is left out of its template's kept trunk and built again from its own template.</summary>
    internal static bool Regrown(SceneObject child) => child.Source is { Recycles: true } && !child.Pinned;

    /// <summary>Whether this tree is <paramref name="pristine"/> without the children <see cref="Regrown"/> takes out.</summary>
    internal bool SameTrunk(SceneObject pristine)
    {
        if (_components.Count != pristine._components.Count)
        {
            return false;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i].GetType() != pristine._components[i].GetType())
            {
                return false;
            }
        }

        int at = 0;
        foreach (SceneObject p in pristine._children)
        {
            if (Regrown(p))
            {
                continue;
            }

            if (at >= _children.Count || !_children[at].SameShape(p))
            {
                return false;
            }

            at++;
        }

        return at == _children.Count;
    }

    /// <summary>
    /// Whether this tree (a child in a template's first build) is what its own template's first build is, but for
    /// its name, tag, place and being shown: all a builder may set on a copy it builds into its tree.
    /// </summary>
    internal bool SameBuildBarPlace(SceneObject own)
    {
        if (!SameShape(own) || SurvivesLoads != own.SurvivesLoads)
        {
            return false;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (ComponentFields.Of(_components[i].GetType()).FirstDifference(_components[i], own._components[i]) != null)
            {
                return false;
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            SceneObject a = _children[i];
            SceneObject b = own._children[i];
            if (a.Name != b.Name || a._tag != b._tag || a._active != b._active || a._localPosition != b._localPosition
                || a._localRotation != b._localRotation || a._localScale != b._localScale || !a.SameBuildBarPlace(b))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// As <see cref="RenewFrom"/> for a kept trunk: the children it lacks are built again from their own templates,
    /// in <paramref name="pristine"/>'s order, and placed as the builder placed them there.
    /// </summary>
    internal void RegrowFrom(SceneObject pristine)
    {
        RenewOwnFrom(pristine);
        for (int i = 0; i < pristine._children.Count; i++)
        {
            SceneObject p = pristine._children[i];
            if (!Regrown(p))
            {
                _children[i].RenewFrom(p);
                continue;
            }

            SceneObject c = p.Source!.Build();
            c.SetParent(this);
            if (i != _children.Count - 1)
            {
                _children.RemoveAt(_children.Count - 1);
                _children.Insert(i, c);
            }

            c.Name = p.Name;
            c._tag = p._tag;
            c._active = p._active;
            c._localPosition = p._localPosition;
            c._localRotation = p._localRotation;
            c._localScale = p._localScale;
            c.MarkMoved();
            c.MarkShownStale();
            c.MarkBodyStale();
        }
    }

    /// <summary>
    /// Everything of this object a scene build sets, to put back when a kept scene is loaded again; its children and
    /// components go on the ends of the two lists given.
    /// </summary>
    internal Saved Save(List<SceneObject> children, List<Component> components)
    {
        var saved = new Saved(Name, _tag, _active, _localPosition, _localRotation, _localScale, _parent, children.Count, _children.Count, components.Count, _components.Count, Source);
        children.AddRange(_children);
        components.AddRange(_components);
        return saved;
    }

    /// <summary>Puts back what <see cref="Save"/> kept, out of any scene, under a new number, as a fresh build would be.</summary>
    internal void Restore(in Saved saved, SceneObject[] children, Component[] components)
    {
        Scene = null;
        Id = Interlocked.Increment(ref _nextId);
        Name = saved.Name;
        _tag = saved.Tag;
        _active = saved.Active;
        _localPosition = saved.LocalPosition;
        _localRotation = saved.LocalRotation;
        _localScale = saved.LocalScale;
        _parent = saved.Parent;
        _children.Clear();
        for (int i = 0; i < saved.ChildCount; i++)
        {
            _children.Add(children[saved.FirstChild + i]);
        }

        _components.Clear();
        _carriesVolume = false;
        for (int i = 0; i < saved.ComponentCount; i++)
        {
            Component c = components[saved.FirstComponent + i];
            _components.Add(c);
            _carriesVolume |= c is Physics.Volume;
        }

        Source = saved.Source;
        SurvivesLoads = false;
        Removed = false;
        RemovalAsked = false;
        _worldStale = true;
        _worldVersion++;
        _shownStale = true;
        _bodyStale = true;
    }

    /// <summary>An object's own values as a build left them (<see cref="Save"/>); children and components by their place in shared arrays.</summary>
    internal readonly record struct Saved(
        string Name,
        string Tag,
        bool Active,
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 LocalScale,
        SceneObject? Parent,
        int FirstChild,
        int ChildCount,
        int FirstComponent,
        int ComponentCount,
        Template? Source);

    internal void DetachFromParentForRemoval()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkMoved();
        MarkShownStale();
        MarkBodyStale();
    }

    public override string ToString() => Name;
}
