using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a mesh with a material at its owner's place; its drawing can be switched off.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; set; }

    public Material Material { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Whether it casts the soft blob shadow on the floor.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Drawing only: a visual turn in the mesh's own space on top of the owner's (a rolling ball).</summary>
    public System.Numerics.Quaternion VisualRotation { get; set; } = System.Numerics.Quaternion.Identity;

    internal override void Attach(Scene scene) => scene.Renderers.Add(this);

    internal override void Detach(Scene scene) => scene.Renderers.Remove(this);
}
