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

    /// <summary>A switched-off volume takes part in no contacts; switching it on again while overlapping reports anew.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Centre in the owner's own space.</summary>
    public Vector3 Center { get; set; }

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

    /// <summary>The last contact check that saw this volume live, and where its centre was then.</summary>
    internal int SweptCheck { get; set; }

    internal Vector3 SweptFrom { get; set; }

    /// <summary>Distance along a ray to the volume's surface, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);

    internal override void RenewFrom(Component pristine)
    {
        base.RenewFrom(pristine);
        // A recycled volume counts as a new one: contacts are ordered and remembered by this number.
        Id = Interlocked.Increment(ref _nextId);
    }

    internal override void Attach(Scene scene)
    {
        scene.Volumes.Add(this);
        scene.VolumeChanges++;
        InScene = true;
    }

    internal override void Detach(Scene scene)
    {
        scene.Volumes.Remove(this);
        scene.VolumeChanges++;
        InScene = false;
    }
}
