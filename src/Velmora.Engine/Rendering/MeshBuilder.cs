/*
 * Builds triangle meshes from plain measurements: each shape fills lists of positions, normals and
 * indices, some with a colour per vertex, and passes them as arrays to the Mesh constructor.
 * Shapes add their triangles through private helpers that all end in AddWound, which settles the
 * order of the corners from a hint of where outward lies. That order is worked out from positions,
 * so vertices must be in the list before a triangle names them. Combine differs: it copies the
 * indices of finished meshes as they stand. Nothing is kept between calls.
 */
using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>Makes the game's meshes in code: boxes, spheres, cylinders, rings and more, centred on the origin.</summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size; faces get flat normals.</summary>
    public static Mesh Box(string name, Vector3 size, Color[]? faceColors = null) => Box(name, size, BoxFaces.All, faceColors);

    /// <summary>A box with only some of its faces, for boxes whose other faces are always hidden where they stand.</summary>
    public static Mesh Box(string name, Vector3 size, BoxFaces faces, Color[]? faceColors = null)
    {
        Vector3 h = size * 0.5f;
        // Room for all six faces: 6 × 4 vertices, and 6 × 6 indices below. Corners are not shared
        // between faces, since each face needs its own normal at them.
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var c = faceColors == null ? null : new List<Color>(24);
        var idx = new List<int>(36);
        // The order must match the bits of BoxFaces: entry f is the face whose flag is 1 << f, so
        // entry 3 (-y) belongs to MinusY = 8.
        Span<Vector3> normals = stackalloc Vector3[]
        {
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        };
        for (int f = 0; f < 6; f++)
        {
            if (((int)faces & (1 << f)) == 0)
            {
                // A skipped face adds no vertices, which is why the indices below start from
                // v.Count and not from f * 4.
                continue;
            }

            Vector3 nf = normals[f];
            // Two axes spanning the face, chosen so (u × w) points along the normal.
            Vector3 u = MathF.Abs(nf.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 w = Vector3.Cross(nf, u);
            int start = v.Count;
            // The products work axis by axis, so h scales each direction by its own half size. For
            // size (2, 4, 6) the +x face has its centre at (1, 0, 0), su = (0, 2, 0) and sw = (0,
            // 0, 3).
            Vector3 center = nf * h;
            Vector3 su = u * h;
            Vector3 sw = w * h;
            v.Add(center - su - sw);
            v.Add(center + su - sw);
            v.Add(center + su + sw);
            v.Add(center - su + sw);
            for (int k = 0; k < 4; k++)
            {
                n.Add(nf);
                // Colours go by face number, not by how many faces were kept, so leaving a face
                // out does not shift the others. A shorter array repeats: with two colours the
                // plus faces take the first and the minus faces the second. An empty array fails
                // here with a division by zero.
                c?.Add(faceColors![f % faceColors.Length]);
            }

            AddQuad(idx, start, start + 1, start + 2, start + 3, v, nf);
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), c?.ToArray());
    }

    /// <summary>A UV sphere of a radius.</summary>
    public static Mesh Sphere(string name, float radius, int rings = 16, int segments = 24, Func<Vector3, Color>? colorAt = null)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = colorAt == null ? null : new List<Color>();
        var idx = new List<int>();
        // Both loops include their end value, so every ring stores its first position again at the
        // full turn and the grid needs no wrap-around. The defaults give 17 × 25 = 425 vertices.
        for (int r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole (+y) to π at the bottom one, where a whole ring shrinks
            // to one point.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * 2f * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                // The callback gets the unit direction, not the scaled position, so a colouring
                // does not depend on the radius.
                c?.Add(colorAt!(dir));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A ring holds segments + 1 vertices, so b lies straight below a on the next ring.
                // With 24 segments, r = 1 and s = 2 give a = 27 and b = 52. In the two polar rings
                // one triangle of each pair has no real area, but it is added all the same.
                int a = r * (segments + 1) + s;
                int b = a + segments + 1;
                AddTriangle(idx, a, b, a + 1, v);
                AddTriangle(idx, a + 1, b, b + 1, v);
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), c?.ToArray());
    }

    /// <summary>An upright cylinder (along y) with caps.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 24) =>
        Frustum(name, radius, radius, height, segments);

    /// <summary>An upright cone or truncated cone (along y) with caps.</summary>
    public static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments = 24)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float hy = height * 0.5f;
        // Rise of the side normal per unit outward: bottom 1, top 0 and height 1 give a slope of
        // 1, a normal tilted 45° up, while equal radii give 0. The lower limit on the height
        // avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-5f);
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.PI * 2f * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 normal = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            // Each step adds the bottom vertex, then the top one, so step s owns indices 2s and 2s
            // + 1; the quads below rely on this.
            v.Add(dir * bottomRadius + new Vector3(0f, -hy, 0f));
            n.Add(normal);
            v.Add(dir * topRadius + new Vector3(0f, hy, 0f));
            n.Add(normal);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            AddQuad(idx, a, a + 2, a + 3, a + 1, v, Vector3.Normalize(v[a] + v[a + 2] with { Y = 0 }));
        }

        // The caps bring their own vertices, because the rim needs a vertical normal here and a
        // sideways one on the wall.
        Cap(v, n, idx, bottomRadius, -hy, -Vector3.UnitY, segments);
        Cap(v, n, idx, topRadius, hy, Vector3.UnitY, segments);
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A torus lying in the x-z plane.</summary>
    public static Mesh Torus(string name, float radius, float tube, int segments = 32, int sides = 12)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.PI * 2f * s / segments;
            var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float b = MathF.PI * 2f * k / sides;
                // Points from the middle of the tube to its surface: b = 0 faces away from the
                // hole, b = π faces into it.
                Vector3 normal = ring * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                v.Add(ring * radius + normal * tube);
                n.Add(normal);
            }
        }

        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = s * (sides + 1) + k;
                int b = a + sides + 1;
                // The normals must be passed: on the inner side of the ring, outward points back
                // to the origin, so a hint taken from positions would turn those triangles round.
                AddTriangle(idx, a, b, a + 1, v, n);
                AddTriangle(idx, a + 1, b, b + 1, v, n);
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A flat disc in the x-z plane facing up.</summary>
    public static Mesh Disc(string name, float radius, int segments = 32, Color? center = null, Color? rim = null)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var n = new List<Vector3> { Vector3.UnitY };
        List<Color>? c = center.HasValue ? new List<Color> { center.Value } : null;
        var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.PI * 2f * s / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
            n.Add(Vector3.UnitY);
            // A rim colour counts only when a centre colour is given too; without a rim colour the
            // disc is all of the centre's.
            c?.Add(rim ?? center!.Value);
        }

        for (int s = 1; s <= segments; s++)
        {
            // Vertex 0 is the centre and the rim starts at 1. All positions have y = 0, so their
            // sum would be at right angles to the triangle's cross product and decide nothing; the
            // normals supply the upward side.
            AddTriangle(idx, 0, s, s + 1, v, n);
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), c?.ToArray());
    }

    /// <summary>A flattened gem: an eight-sided double pyramid along y.</summary>
    public static Mesh Gem(string name, float radius, float height, int sides = 8)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        var top = new Vector3(0f, height * 0.5f, 0f);
        var bottom = new Vector3(0f, -height * 0.5f, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.PI * 2f * s / sides;
            float a1 = MathF.PI * 2f * (s + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Each side gives one triangle above and one below, each with its own three vertices,
            // so the facets stay sharp: 8 sides make 48 vertices.
            FlatTriangle(v, n, idx, top, p0, p1);
            FlatTriangle(v, n, idx, bottom, p1, p0);
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A heart shape extruded along z, standing upright in the x-y plane.</summary>
    public static Mesh Heart(string name, float size, float depth, int segments = 40)
    {
        var outline = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.PI * 2f * i / segments;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve's x runs from -16 to 16, so dividing by 32 makes size the full width. Its
            // y reaches from -17 at the tip to about 12, so the shape is not centred in height.
            outline.Add(new Vector2(x, y) * (size / 32f));
        }

        return Extrude(name, outline, depth);
    }

    /// <summary>A flat outline (counter-clockwise, star-shaped about the origin) extruded along z.</summary>
    public static Mesh Extrude(string name, IReadOnlyList<Vector2> outline, float depth)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float hz = depth * 0.5f;
        int count = outline.Count;
        // Each cap is a fan from the origin, which covers the outline properly only if every
        // outline point can be seen from there.
        foreach (float z in new[] { -hz, hz })
        {
            Vector3 normal = z < 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int center = v.Count;
            v.Add(new Vector3(0f, 0f, z));
            n.Add(normal);
            for (int i = 0; i < count; i++)
            {
                v.Add(new Vector3(outline[i].X, outline[i].Y, z));
                n.Add(normal);
            }

            for (int i = 0; i < count; i++)
            {
                AddTriangle(idx, center, center + 1 + i, center + 1 + (i + 1) % count, v, n);
            }
        }

        for (int i = 0; i < count; i++)
        {
            Vector2 a = outline[i];
            // The last point joins back to the first, so the outline must not repeat its first
            // point at the end: an edge of no length has no direction, and its normal becomes NaN.
            Vector2 b = outline[(i + 1) % count];
            var edge = b - a;
            // The edge turned a quarter clockwise. On a counter-clockwise outline the right-hand
            // edge runs up, (0, 1), and gives (1, 0), away from the origin.
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            int start = v.Count;
            v.Add(new Vector3(a.X, a.Y, -hz));
            v.Add(new Vector3(b.X, b.Y, -hz));
            v.Add(new Vector3(b.X, b.Y, hz));
            v.Add(new Vector3(a.X, a.Y, hz));
            for (int k = 0; k < 4; k++)
            {
                n.Add(normal);
            }

            AddQuad(idx, start, start + 1, start + 2, start + 3, v, normal);
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>Several meshes placed by matrices and joined into one (fewer draw calls).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Place, Color Tint)[] parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        foreach ((Mesh m, Matrix4x4 place, Color tint) in parts)
        {
            int start = v.Count;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(m.Vertices[i], place));
                // TransformNormal leaves out the matrix's translation, and normalising takes away
                // the length a scale adds.
                n.Add(Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], place)));
                // A part without colours counts as white, so it comes out in its plain tint; the
                // joined mesh therefore always has colours.
                Color vc = m.Colors?[i] ?? Color.White;
                c.Add(new Color(vc.R * tint.R, vc.G * tint.G, vc.B * tint.B, vc.A * tint.A));
            }

            foreach (int i in m.Indices)
            {
                // Shifts a part's indices past the vertices already joined: after a 24-vertex
                // part, index 3 becomes 27. The corner order is kept, so a placing matrix that
                // mirrors would turn the triangles inside out.
                idx.Add(start + i);
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), c.ToArray());
    }

    /// <summary>
    /// Adds a flat disc at height y as a fan round a centre vertex. The rim's first point is stored
    /// again at the end, so center + s + 1 stays valid for the last segment.
    /// </summary>
    private static void Cap(List<Vector3> v, List<Vector3> n, List<int> idx, float radius, float y, Vector3 normal, int segments)
    {
        int center = v.Count;
        v.Add(new Vector3(0f, y, 0f));
        n.Add(normal);
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.PI * 2f * s / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
            n.Add(normal);
        }

        for (int s = 1; s <= segments; s++)
        {
            AddTriangle(idx, center, center + s, center + s + 1, v, n);
        }
    }

    /// <summary>
    /// Adds a triangle with three vertices of its own and one shared normal. Outward is judged by
    /// the triangle's middle as seen from the origin, so this suits only solids with the origin
    /// inside. Corners and normal are turned together to keep them in agreement.
    /// </summary>
    private static void FlatTriangle(List<Vector3> v, List<Vector3> n, List<int> idx, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(normal, (a + b + c) / 3f) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        int start = v.Count;
        v.Add(a);
        v.Add(b);
        v.Add(c);
        n.Add(normal);
        n.Add(normal);
        n.Add(normal);
        AddWound(idx, start, start + 1, start + 2, v, normal);
    }

    /// <summary>
    /// Splits a quad along the diagonal from a to c. The corners must follow its edge round, in
    /// either direction; a crossed order would make the halves overlap.
    /// </summary>
    private static void AddQuad(List<int> idx, int a, int b, int c, int d, List<Vector3> v, Vector3 outward)
    {
        AddWound(idx, a, b, c, v, outward);
        AddWound(idx, a, c, d, v, outward);
    }

    /// <summary>
    /// Takes the outward hint from the sum of the corners' normals or, without them, of their
    /// positions, which works only for shapes bulging round the origin. Only the hint's sign
    /// against the triangle matters, so the sum is not averaged.
    /// </summary>
    private static void AddTriangle(List<int> idx, int a, int b, int c, List<Vector3> v, List<Vector3>? normals = null)
    {
        Vector3 outward = normals != null ? normals[a] + normals[b] + normals[c] : v[a] + v[b] + v[c];
        AddWound(idx, a, b, c, v, outward);
    }

    /// <summary>Adds a triangle wound clockwise seen from the outward side, in left-handed axes.</summary>
    private static void AddWound(List<int> idx, int a, int b, int c, List<Vector3> v, Vector3 outward)
    {
        // For corners (0,0,0), (1,0,0), (0,1,0) this is (0,0,1); an outward of -z gives a dot
        // product of -1, so b and c swap. A result of exactly 0, as for a triangle without area,
        // keeps the caller's order.
        Vector3 cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // In left-handed axes a clockwise triangle seen from outside has its right-handed cross product pointing outward.
        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }
}

/// <summary>The faces of a box, by the way each faces.</summary>
[Flags]
public enum BoxFaces
{
    /// <summary>
    /// Gives a mesh without vertices or triangles.
    /// </summary>
    None = 0,
    /// <summary>
    /// Each flag's bit position is its face's place in Box's table of normals, so the values cannot
    /// be reordered on their own.
    /// </summary>
    PlusX = 1,
    MinusX = 2,
    PlusY = 4,
    MinusY = 8,
    PlusZ = 16,
    MinusZ = 32,
    /// <summary>
    /// The sum of the six flags, 1 + 2 + 4 + 8 + 16 + 32.
    /// </summary>
    All = 63,
}
