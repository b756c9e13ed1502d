using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>Triangle geometry in an object's own space: positions, normals, optional vertex colours and indices.</summary>
/// <remarks>Triangles wind clockwise seen from outside, in the game's left-handed axes.</remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (vertices.Length != normals.Length)
        {
            throw new ArgumentException("every vertex needs a normal", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must come in threes", nameof(indices));
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds(vertices, out Vector3 min, out Vector3 max);
        Min = min;
        Max = max;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>Per-vertex tints multiplied with the material colour, or null for plain.</summary>
    public Color[]? Colors { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>A coarser stand-in drawn instead once the mesh is at least <see cref="CoarseBeyond"/> from the camera, or null.</summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>Distance from the camera (to the middle of the bounds) from which <see cref="Coarse"/> is drawn.</summary>
    public float CoarseBeyond { get; private set; }

    /// <summary>Backend-owned upload handle; the core never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Gives the mesh a coarser stand-in for far away, where the two look alike on screen; returns this mesh.</summary>
    public Mesh WithCoarse(Mesh coarse, float beyond)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        ArgumentOutOfRangeException.ThrowIfNegative(beyond);
        Coarse = coarse;
        CoarseBeyond = beyond;
        return this;
    }

    private static void Bounds(Vector3[] v, out Vector3 min, out Vector3 max)
    {
        min = v.Length == 0 ? Vector3.Zero : v[0];
        max = min;
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
    }

    public override string ToString() => Name;
}
