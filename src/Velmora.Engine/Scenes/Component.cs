namespace Velmora.Engine.Scenes;

/// <summary>A part attached to one scene object: behaviours, volumes, renderers, widgets and the like.</summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The scene the owner lives in, or null while it is only a template's part.</summary>
    public Scene? Scene => Owner?.Scene;

    /// <summary>Called when the owner joins a scene, before the first frame that sees it.</summary>
    internal virtual void Attach(Scene scene)
    {
    }

    /// <summary>Called when the owner leaves a scene for good.</summary>
    internal virtual void Detach(Scene scene)
    {
    }
}
