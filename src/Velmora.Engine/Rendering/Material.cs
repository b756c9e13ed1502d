namespace Velmora.Engine.Rendering;

/// <summary>A shared surface look: recolouring one material recolours every renderer that uses it.</summary>
public sealed class Material
{
    private static long _made;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        Serial = Interlocked.Increment(ref _made);
    }

    /// <summary>Materials made so far in the process: a later material's <see cref="Serial"/> is greater.</summary>
    internal static long Made => Interlocked.Read(ref _made);

    /// <summary>When this material was made, among all.</summary>
    internal long Serial { get; }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Drawn in its own colour, without light or fog (glows, sky).</summary>
    public bool Unlit { get; set; }

    /// <summary>Extra light added on top of the lit colour, 0 to 1.</summary>
    public float Emission { get; set; }

    public override string ToString() => Name;
}
