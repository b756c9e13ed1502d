using Velmora.Engine.Scenes;

namespace Velmora.Engine.Ui;

/// <summary>The root of a tree of widgets on the 1080×1920 portrait canvas.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1080f;

    public const float Height = 1920f;

    /// <summary>Canvases draw in ascending order; higher ones are on top and are hit first.</summary>
    public int SortOrder { get; set; }

    internal override void Attach(Scene scene)
    {
        scene.Canvases.Add(this);
        scene.Canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal override void Detach(Scene scene) => scene.Canvases.Remove(this);
}
