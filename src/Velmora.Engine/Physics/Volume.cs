using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Physics;

/// <summary>A trigger volume: reports the beginning of an overlap with another volume.</summary>
public abstract class Volume : Component
{
    private static int _nextId;

    protected Volume()
    {
        Id = Interlocked.Increment(ref _nextId);
    }

    [field: KeptOnRecycle]
    internal int Id { get; private set; }

    private bool _enabled = true;

    /// <summary>A switched-off volume takes part in no contacts; switching it on again while overlapping reports anew.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                Scene?.NoteLivenessChange();
            }
        }
    }

    // The world shape the contact check last worked out, kept while the owner's world values and the
    // volume's own shape stay as they were (most volumes stand still between two checks).
    [KeptOnRecycle]
    private SceneObject? _shapeOwner;
    [KeptOnRecycle]
    private int _shapeVersion;
    [KeptOnRecycle]
    private WorldShape _shape;
    [KeptOnRecycle]
    private int _shapeStamp;

    private Vector3 _center;

    /// <summary>Centre in the owner's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Enabled, and its owner active and in a scene.</summary>
    public bool IsLive => Enabled && !Owner.Removed && Owner.ActiveInHierarchy;

    /// <summary>Live and not about to be removed: a volume removed in a callback takes part in no further contacts.</summary>
    internal bool InContacts => IsLive && !Owner.Leaving;

    /// <summary>
    /// Whether overlaps already found in this step still reach the owner: switching the volume off in an
    /// earlier callback of the same step does not take back what the step found; hiding or removing does.
    /// </summary>
    internal bool ReceivesFoundContacts => !Owner.Removed && Owner.ActiveInHierarchy && !Owner.Leaving;

    /// <summary>Whether this volume's object, or an object above it, carries a body.</summary>
    internal bool HasBody => Owner.BodyInChain;

    /// <summary>Whether the volume is in its scene's list (a component taken off its object is not).</summary>
    internal bool InScene { get; private set; }

    /// <summary>The last contact check that listed this volume (the contact system's own bookkeeping).</summary>
    internal int ContactCheck { get; set; }

    /// <summary>
    /// The last contact check that saw this volume live and worked out its entry, and where its centre was then (a
    /// quiet check that leaves a still entry as it stood notes the check on the entry instead).
    /// </summary>
    internal int SweptCheck { get; set; }

    internal Vector3 SweptFrom { get; set; }

    /// <summary>Where this volume's entry stands in the contact system's entries, while it is there (checked against the entry before use).</summary>
    [field: KeptOnRecycle]
    internal int ContactEntry { get; set; }

    /// <summary>A number that changes each time the kept world shape is worked out again.</summary>
    internal int ShapeStamp => _shapeStamp;

    /// <summary>The world shape for a contact check, worked out again only when the owner or the shape changed.</summary>
    internal ref readonly WorldShape CurrentShape()
    {
        SceneObject owner = Owner;
        if (_shapeOwner != owner || !owner.WorldCurrent(_shapeVersion))
        {
            _shapeVersion = owner.EnsureWorld();
            _shapeOwner = owner;
            ComputeShape(out _shape);
            _shapeStamp++;
        }

        return ref _shape;
    }

    /// <summary>The world-axis box around the volume (kept between calls while nothing it depends on changes).</summary>
    public void WorldBounds(out Vector3 min, out Vector3 max)
    {
        ref readonly WorldShape shape = ref CurrentShape();
        min = shape.Center - shape.Extent;
        max = shape.Center + shape.Extent;
    }

    /// <summary>Works out the shape in the world from the owner's world values.</summary>
    private protected abstract void ComputeShape(out WorldShape shape);

    /// <summary>Forgets the kept world shape: a property it was worked out from has changed.</summary>
    private protected void ShapeChanged()
    {
        _shapeOwner = null;
        if (Scene is { } scene)
        {
            scene.VolumeShapeChanges++;
        }
    }

    /// <summary>Distance along a ray to the volume's surface, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);

    internal override void RenewFrom(Component pristine)
    {
        base.RenewFrom(pristine);
        // A recycled volume counts as a new one: contacts are ordered and remembered by this number.
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Gives the volume a new number, as a new volume gets (a kept scene's volumes on its next load).</summary>
    internal void Renumber() => Id = Interlocked.Increment(ref _nextId);

    internal override void Attach(Scene scene)
    {
        scene.Volumes.Add(this);
        scene.VolumeChanges++;
        scene.VolumesJoined++;
        InScene = true;
    }

    internal override void Detach(Scene scene)
    {
        scene.Unlist(scene.Volumes, this);
        scene.VolumeChanges++;
        InScene = false;
    }
}

/// <summary>A volume's shape in the world: a box's centre, unit axes and half extents, or a sphere's centre and radius.</summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 Center;
    public Vector3 Ax;
    public Vector3 Ay;
    public Vector3 Az;

    /// <summary>Half extents of a box; X holds a sphere's radius.</summary>
    public Vector3 Half;

    /// <summary>Half size of the world-aligned box around the shape.</summary>
    public Vector3 Extent;
}
