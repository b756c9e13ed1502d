namespace Velmora.Engine.Rendering;

/// <summary>A shared surface look: recolouring one material recolours every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Drawn in its own colour, without light or fog (glows, sky).</summary>
    public bool Unlit { get; set; }

    /// <summary>Extra light added on top of the lit colour, 0 to 1.</summary>
    public float Emission { get; set; }

    public override string ToString() => Name;
}
