using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>A game mesh uploaded to the GPU, split into parts that fit raylib's 16-bit indices.</summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxVertices = 65535;

    private readonly RlMesh[] _parts;

    private GpuMesh(Rendering.Mesh source, RlMesh[] parts)
    {
        Source = source;
        _parts = parts;
        Rendering.Color[]? colors = source.Colors;
        TranslucentVertices = colors != null && Array.Exists(colors, c => c.A < 0.999f);
    }

    /// <summary>Whether some vertex colour is see-through, so the mesh must blend even with an opaque material.</summary>
    public bool TranslucentVertices { get; }

    public Rendering.Mesh Source { get; }

    public ReadOnlySpan<RlMesh> Parts => _parts;

    /// <summary>Frame number of the last draw, for dropping meshes no scene uses any more.</summary>
    public long LastUsed { get; set; }

    public bool Unloaded { get; private set; }

    /// <summary>Uploads a mesh; triangle winding is flipped because the mirrored view turns clockwise into counter-clockwise.</summary>
    public static GpuMesh Upload(Rendering.Mesh mesh)
    {
        var parts = new List<RlMesh>(1);
        int[] indices = mesh.Indices;
        int triangleCount = indices.Length / 3;
        int vertexCount = mesh.Vertices.Length;
        if (vertexCount <= MaxVertices)
        {
            if (triangleCount > 0)
            {
                parts.Add(UploadPart(mesh, null, indices, 0, triangleCount));
            }

            return new GpuMesh(mesh, parts.ToArray());
        }

        // Large meshes: gather whole triangles into parts, each with its own vertex numbering.
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < triangleCount; t++)
        {
            if (order.Count > MaxVertices - 3)
            {
                parts.Add(UploadPart(mesh, order, local.ToArray(), 0, local.Count / 3));
                map.Clear();
                order.Clear();
                local.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = indices[t * 3 + k];
                if (!map.TryGetValue(v, out int li))
                {
                    li = order.Count;
                    map[v] = li;
                    order.Add(v);
                }

                local.Add(li);
            }
        }

        if (local.Count > 0)
        {
            parts.Add(UploadPart(mesh, order, local.ToArray(), 0, local.Count / 3));
        }

        return new GpuMesh(mesh, parts.ToArray());
    }

    private static RlMesh UploadPart(Rendering.Mesh mesh, List<int>? vertexOrder, int[] indices, int firstTriangle, int triangleCount)
    {
        int n = vertexOrder?.Count ?? mesh.Vertices.Length;
        var m = default(RlMesh);
        m.VertexCount = n;
        m.TriangleCount = triangleCount;
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        Rendering.Color[]? colors = mesh.Colors;
        if (colors != null)
        {
            m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        }

        for (int i = 0; i < n; i++)
        {
            int src = vertexOrder == null ? i : vertexOrder[i];
            Vector3 p = mesh.Vertices[src];
            Vector3 nr = mesh.Normals[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nr.X;
            m.Normals[i * 3 + 1] = nr.Y;
            m.Normals[i * 3 + 2] = nr.Z;
            if (colors != null)
            {
                Rendering.Color c = src < colors.Length ? colors[src] : Rendering.Color.White;
                m.Colors[i * 4] = ToByte(c.R);
                m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B);
                m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }

        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));
        for (int t = 0; t < triangleCount; t++)
        {
            int s = (firstTriangle + t) * 3;
            m.Indices[t * 3] = (ushort)indices[s];
            m.Indices[t * 3 + 1] = (ushort)indices[s + 2];
            m.Indices[t * 3 + 2] = (ushort)indices[s + 1];
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // Drawing reads only the GPU buffers; the CPU copies would stay resident for nothing.
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.Colors);
        Raylib_cs.Raylib.MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.Indices = null;
        return m;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Unload()
    {
        if (Unloaded)
        {
            return;
        }

        Unloaded = true;
        for (int i = 0; i < _parts.Length; i++)
        {
            // UnloadMesh frees the GPU buffers (the CPU copies went right after the upload).
            Raylib_cs.Raylib.UnloadMesh(_parts[i]);
        }
    }
}
