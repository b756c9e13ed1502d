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
    internal bool HasBody
    {
        get
        {
            for (SceneObject? o = Owner; o != null; o = o.Parent)
            {
                if (o.Get<Body>() != null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>World-space bounds along z, for the broad phase.</summary>
    internal abstract void WorldBounds(out Vector3 min, out Vector3 max);

    /// <summary>Distance along a ray to the volume's surface, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);

    internal override void RenewFrom(Component pristine)
    {
        base.RenewFrom(pristine);
        // A recycled volume counts as a new one: contacts are ordered and remembered by this number.
        Id = Interlocked.Increment(ref _nextId);
    }

    internal override void Attach(Scene scene) => scene.Volumes.Add(this);

    internal override void Detach(Scene scene) => scene.Volumes.Remove(this);
}
