namespace Velmora.Engine.Rendering;

/// <summary>Linear distance fog of a scene.</summary>
public sealed class Fog
{
    public bool Enabled { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float Start { get; set; } = 30f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float End { get; set; } = 120f;
}
