using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine.Scenes;

/// <summary>A part attached to one scene object: behaviours, volumes, renderers, widgets and the like.</summary>
/// <remarks>The annotation keeps every component type's fields in a trimmed build: recycling copies them.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The scene the owner lives in, or null while it is only a template's part.</summary>
    public Scene? Scene => Owner?.Scene;

    /// <summary>Whether a removed copy carrying this kind of component may come back as a later copy.</summary>
    internal virtual bool Recyclable => true;

    /// <summary>This pristine build's copied field values, read at its first copy (see <see cref="ComponentFields.Copy"/>).</summary>
    internal object?[]? PristineValues { get; set; }

    /// <summary>Called when the owner joins a scene, before the first frame that sees it.</summary>
    internal virtual void Attach(Scene scene)
    {
    }

    /// <summary>Called when the owner leaves a scene for good.</summary>
    internal virtual void Detach(Scene scene)
    {
    }

    /// <summary>
    /// Why this component (of a template's first build) cannot be renewed from <paramref name="otherBuild"/>'s
    /// values, or null when it can.
    /// </summary>
    internal virtual string? RecycleRefusal(Component otherBuild)
    {
        if (!Recyclable)
        {
            return GetType().Name + " is not recycled";
        }

        System.Reflection.FieldInfo? f = ComponentFields.Of(GetType()).FirstDifference(this, otherBuild);
        return f == null ? null : GetType().Name + "." + f.Name + " differs between two builds";
    }

    /// <summary>The fields a copy or a reset of this kind of component sets.</summary>
    internal ComponentFields Fields => ComponentFields.Of(GetType());

    /// <summary>Takes every value a fresh build has (<paramref name="pristine"/>'s), keeping only what it reuses.</summary>
    internal virtual void RenewFrom(Component pristine) => ComponentFields.Of(GetType()).Copy(pristine, this);
}
