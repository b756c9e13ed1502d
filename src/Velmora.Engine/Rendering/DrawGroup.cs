namespace Velmora.Engine.Rendering;

/// <summary>One draw: a run of a <see cref="RenderList"/>'s instances, all of one mesh with the same switches.</summary>
public struct DrawGroup
{
    public Mesh Mesh { get; internal set; }

    public DrawSwitches Switches { get; internal set; }

    /// <summary>Index of the group's first instance in <see cref="RenderList.Instances"/>.</summary>
    public int First { get; internal set; }

    public int Count { get; internal set; }

    /// <summary>
    /// Whether the opaque pass is handed to the driver after this group (see <see cref="RenderList.OpaqueParts"/>).
    /// </summary>
    public bool EndsPart { get; internal set; }
}
