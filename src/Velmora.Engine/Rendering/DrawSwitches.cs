namespace Velmora.Engine.Rendering;

/// <summary>How a draw shades its instances: light added on top, drawn in its own colour (unlit), fogged.</summary>
public readonly record struct DrawSwitches(float Emission, bool Unlit, bool Fogged)
{
    /// <summary>The switches of a scene mesh's material; unlit meshes take no fog.</summary>
    public static DrawSwitches Of(Material material, bool fogOn) => new(material.Emission, material.Unlit, fogOn && !material.Unlit);
}
