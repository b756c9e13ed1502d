namespace Velmora.Engine.Scenes;

/// <summary>A named recipe that builds a fresh object tree; copying a template builds it and places it in the scene.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh object tree, not yet in any scene.</summary>
    public SceneObject Build()
    {
        SceneObject obj = _build();
        return obj;
    }

    public override string ToString() => Name;
}
