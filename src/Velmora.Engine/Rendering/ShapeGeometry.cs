/*
 * Turns the members of SpriteShape into fixed triangle lists when the class is first used, and
 * afterwards only hands out read-only views of them. BuildAll gives each shape a fresh Builder,
 * and Build fills it, either directly or through a method such as Heart or Moon. The Builder's
 * helpers all end in Tri, which appends three vertices, so a list's length stays a multiple of
 * three. BaseColor stands apart from the geometry: it picks one colour per shape, while the
 * shading within a shape lies in the vertices' tones and opacities.
 */
using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Every <see cref="SpriteShape"/> as a list of triangles in the unit box (-0.5..0.5, y down), built once.
/// A shape's tones darken its base colour; a white tint gives the shape its own colour (red heart, cyan gem, gold coin).
/// </summary>
public static class ShapeGeometry
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the order of SpriteShape and of this array always
    /// agree.
    /// </summary>
    private static readonly ShapeVertex[][] Shapes = BuildAll();

    /// <summary>The triangles of a shape, three vertices each.</summary>
    public static ReadOnlySpan<ShapeVertex> Triangles(SpriteShape shape)
    {
        // The unsigned comparison catches negative values too: -1 becomes 4294967295, fails the
        // test and gives the rectangle.
        int i = (int)shape;
        return (uint)i < (uint)Shapes.Length ? Shapes[i] : Shapes[(int)SpriteShape.Rectangle];
    }

    /// <summary>The colour a shape is drawn in: the tint, or the shape's own colour when the tint is white.</summary>
    public static Color BaseColor(SpriteShape shape, Color tint)
    {
        // A single channel below 0.999 makes the tint count as a real colour. Alpha is not looked
        // at, so a half-transparent white still selects the shape's own colour.
        if (tint.R < 0.999f || tint.G < 0.999f || tint.B < 0.999f)
        {
            return tint;
        }

        Color? own = shape switch
        {
            SpriteShape.Heart => new Color(0.93f, 0.18f, 0.28f),
            SpriteShape.Diamond => new Color(0.3f, 0.9f, 1f),
            SpriteShape.Coin => new Color(1f, 0.78f, 0.12f),
            SpriteShape.Sun => new Color(1f, 0.8f, 0.2f),
            SpriteShape.Moon => new Color(1f, 0.94f, 0.62f),
            SpriteShape.Shadow => new Color(0f, 0f, 0f),
            _ => null,
        };
        // Only the opacity comes from the tint here, so a white sprite can be faded without losing
        // its own colour. Shapes with no colour of their own stay white.
        return own.HasValue ? own.Value with { A = tint.A } : tint;
    }

    private static ShapeVertex[][] BuildAll()
    {
        // Sized by the number of members but indexed by their values, so SpriteShape has to run
        // from 0 upwards without gaps or duplicates.
        var all = new ShapeVertex[Enum.GetValues<SpriteShape>().Length][];
        foreach (SpriteShape s in Enum.GetValues<SpriteShape>())
        {
            var b = new Builder();
            Build(s, b);
            all[(int)s] = b.ToArray();
        }

        return all;
    }

    private static void Build(SpriteShape shape, Builder b)
    {
        // There is no default case: a new member of SpriteShape without a case here gets an empty
        // list and so has no triangles, not the rectangle that Triangles gives for values out of
        // range.
        switch (shape)
        {
            case SpriteShape.Rectangle:
                b.Quad(new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f), 1f);
                break;
            case SpriteShape.RoundedRectangle:
                b.RoundedRect(-0.5f, -0.5f, 0.5f, 0.5f, 0.18f, 1f);
                break;
            case SpriteShape.Circle:
                b.Disc(Vector2.Zero, 0.5f, 0.5f, 48, 1f, 1f);
                break;
            case SpriteShape.Ring:
                b.Arc(Vector2.Zero, 0.5f, 0.36f, 0f, MathF.Tau, 48, 1f);
                break;
            case SpriteShape.Heart:
                Heart(b);
                break;
            case SpriteShape.Diamond:
                Diamond(b);
                break;
            case SpriteShape.Coin:
                // The three bands and the disc meet at the radii 0.42, 0.36 and 0.3; change one
                // radius and its neighbour must follow, or a gap or an overlap appears.
                b.Arc(Vector2.Zero, 0.5f, 0.42f, 0f, MathF.Tau, 48, 0.82f);
                b.Arc(Vector2.Zero, 0.42f, 0.36f, 0f, MathF.Tau, 48, 1f);
                b.Arc(Vector2.Zero, 0.36f, 0.3f, 0f, MathF.Tau, 48, 0.7f);
                b.Disc(Vector2.Zero, 0.3f, 0.3f, 40, 1f, 0.9f);
                break;
            case SpriteShape.Star:
                Star(b);
                break;
            case SpriteShape.Sun:
                b.Disc(Vector2.Zero, 0.27f, 0.27f, 40, 1f, 0.9f);
                for (int i = 0; i < 10; i++)
                {
                    // Ten rays 36 degrees apart. Their bases sit at radius 0.33, outside the
                    // disc's 0.27, which leaves a thin gap round the disc.
                    float a = MathF.Tau * i / 10f;
                    b.Tri(Polar(a - 0.14f, 0.33f), Polar(a, 0.5f), Polar(a + 0.14f, 0.33f), 0.92f);
                }

                break;
            case SpriteShape.Moon:
                Moon(b);
                break;
            case SpriteShape.Hand:
                Hand(b);
                break;
            case SpriteShape.Pause:
                b.RoundedRect(-0.32f, -0.4f, -0.08f, 0.4f, 0.06f, 1f);
                b.RoundedRect(0.08f, -0.4f, 0.32f, 0.4f, 0.06f, 1f);
                break;
            case SpriteShape.Play:
                b.Tri(new(-0.3f, -0.42f), new(0.42f, 0f), new(-0.3f, 0.42f), 1f);
                break;
            case SpriteShape.Triangle:
                b.Tri(new(0f, -0.45f), new(0.5f, 0.42f), new(-0.5f, 0.42f), 1f);
                break;
            case SpriteShape.Gear:
                b.Arc(Vector2.Zero, 0.36f, 0.17f, 0f, MathF.Tau, 40, 1f);
                for (int i = 0; i < 8; i++)
                {
                    // The teeth start at 0.34, inside the ring's outer radius of 0.36, so that
                    // their straight bases are buried in the ring and leave no slit at its rim.
                    float a = MathF.Tau * i / 8f;
                    b.Quad(Polar(a - 0.24f, 0.34f), Polar(a - 0.16f, 0.5f), Polar(a + 0.16f, 0.5f), Polar(a + 0.24f, 0.34f), 1f);
                }

                break;
            case SpriteShape.Lock:
                // With y down, the angles from pi to tau sweep the upper half, giving a bow. The
                // two quads below continue its ends, as wide as the band (0.15 to 0.25), and reach
                // 0.02 into the body.
                b.Arc(new(0f, -0.08f), 0.25f, 0.15f, MathF.PI, MathF.Tau, 20, 0.8f);
                b.Quad(new(-0.25f, -0.08f), new(-0.15f, -0.08f), new(-0.15f, 0.02f), new(-0.25f, 0.02f), 0.8f);
                b.Quad(new(0.15f, -0.08f), new(0.25f, -0.08f), new(0.25f, 0.02f), new(0.15f, 0.02f), 0.8f);
                b.RoundedRect(-0.36f, 0f, 0.36f, 0.48f, 0.08f, 1f);
                // The keyhole lies on top of the body, so its pieces must come after the body's in
                // the list to show when triangles are drawn in order.
                b.Disc(new(0f, 0.19f), 0.07f, 0.07f, 16, 0.45f, 0.45f);
                b.Quad(new(-0.035f, 0.2f), new(0.035f, 0.2f), new(0.05f, 0.36f), new(-0.05f, 0.36f), 0.45f);
                break;
            case SpriteShape.ArrowLeft:
                Arrow(b, -1f);
                break;
            case SpriteShape.ArrowRight:
                Arrow(b, 1f);
                break;
            case SpriteShape.Shadow:
                // Disc and band share the radius 0.3, the opacity 0.36 and 32 segments there, so
                // the fade runs on without a step: 0.5 at the centre, 0.36 at the join, 0 at the
                // edge.
                b.Disc(Vector2.Zero, 0.3f, 0.3f, 32, 1f, 1f, 0.5f, 0.36f);
                b.Arc(Vector2.Zero, 0.5f, 0.3f, 0f, MathF.Tau, 32, 1f, 0f, 0.36f);
                break;
        }
    }

    private static void Heart(Builder b)
    {
        // The classic heart curve, star-shaped about its origin, fitted into the unit box.
        const int n = 64;
        const float top = 11.8f;
        const float bottom = -17f;
        // The middle of the curve's height, (11.8 - 17) / 2 = -2.6; subtracting it centres the
        // heart vertically.
        float mid = (top + bottom) * 0.5f;
        var rim = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve has y up, so the sign is turned for the y-down box. Its widest x of 16
            // becomes 0.5, and its lowest point of -17 becomes 14.4 / 32 = 0.45.
            rim[i] = new Vector2(x / 32f, -(y - mid) / 32f);
        }

        // This centre is the curve's own origin after the same mapping, about -0.08, and not the
        // middle of the box; the fan needs a point from which the whole rim can be seen.
        b.Fan(new Vector2(0f, mid / 32f), rim, 1f, 0.74f);
    }

    private static void Diamond(Builder b)
    {
        // The facets share these named corners, so moving one moves every facet that touches it
        // and no crack opens. Four facets lie above the line y = -0.12 and three run down to the
        // tip; only their tones tell them apart.
        Vector2 t0 = new(-0.22f, -0.36f), t1 = new(0.22f, -0.36f);
        Vector2 g0 = new(-0.48f, -0.12f), g1 = new(-0.16f, -0.12f), g2 = new(0.16f, -0.12f), g3 = new(0.48f, -0.12f);
        Vector2 tip = new(0f, 0.46f);
        b.Tri(g0, t0, g1, 0.86f);
        b.Tri(t0, t1, g1, 1f);
        b.Tri(t1, g2, g1, 0.95f);
        b.Tri(t1, g3, g2, 0.8f);
        b.Tri(g0, g1, tip, 0.72f);
        b.Tri(g1, g2, tip, 0.9f);
        b.Tri(g2, g3, tip, 0.62f);
    }

    private static void Star(Builder b)
    {
        var rim = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, with even points on the outer radius and odd
            // ones on the inner.
            float a = -MathF.PI / 2f + MathF.PI * i / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            // A five-pointed star reaches 0.5 up but only about 0.4 down, so it is moved down by
            // 0.04 to sit near the middle of the box.
            rim[i] = Polar(a, r) + new Vector2(0f, 0.04f);
        }

        b.Fan(new Vector2(0f, 0.04f), rim, 1f, 0.82f);
    }

    private static void Moon(Builder b)
    {
        // A crescent: the part of the outer circle left when a second, offset circle is cut away.
        Vector2 c1 = Vector2.Zero;
        Vector2 c2 = new(0.2f, -0.14f);
        const float r1 = 0.45f;
        const float r2 = 0.38f;
        float d = Vector2.Distance(c1, c2);
        float phi = MathF.Atan2(c2.Y - c1.Y, c2.X - c1.X);
        // By the law of cosines, alpha and beta are half the angles under which the two crossing
        // points are seen from c1 and c2. The circles must cross, here 0.07 < d (about 0.244) <
        // 0.83; otherwise Acos gives NaN and the shape is lost.
        float alpha = MathF.Acos((r1 * r1 + d * d - r2 * r2) / (2f * r1 * d));
        float beta = MathF.Acos((r2 * r2 + d * d - r1 * r1) / (2f * r2 * d));
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float t0 = i / (float)n;
            float t1 = (i + 1) / (float)n;
            // The outer arc goes the long way round, away from c2, and the inner arc follows the
            // cutting circle in step with it. Both start at one crossing point and end at the
            // other, so the crescent closes to a point at each end, where one triangle has no
            // area.
            Vector2 o0 = c1 + Polar(phi + alpha + t0 * (MathF.Tau - 2f * alpha), r1);
            Vector2 o1 = c1 + Polar(phi + alpha + t1 * (MathF.Tau - 2f * alpha), r1);
            Vector2 i0 = c2 + Polar(phi + MathF.PI - beta + t0 * 2f * beta, r2);
            Vector2 i1 = c2 + Polar(phi + MathF.PI - beta + t1 * 2f * beta, r2);
            b.Tri(o0, o1, i1, 1f, 1f, 0.86f);
            b.Tri(o0, i1, i0, 1f, 0.86f, 0.86f);
        }
    }

    private static void Hand(Builder b)
    {
        b.RoundedRect(-0.2f, 0.36f, 0.27f, 0.5f, 0.03f, 0.7f);
        // The later pieces overlap this block to stay joined to it, and the darker ones must
        // follow it in the list to show. A radius of half the width, as in 0.09 for a width of
        // 0.18, gives a fully round end.
        b.RoundedRect(-0.24f, -0.02f, 0.3f, 0.4f, 0.1f, 1f);
        b.RoundedRect(-0.17f, -0.48f, 0.01f, 0.06f, 0.09f, 1f);
        b.RoundedRect(0.01f, -0.12f, 0.11f, 0.04f, 0.05f, 0.88f);
        b.RoundedRect(0.105f, -0.09f, 0.205f, 0.06f, 0.05f, 0.88f);
        b.RoundedRect(0.2f, -0.05f, 0.3f, 0.08f, 0.05f, 0.88f);
        b.Disc(new(-0.25f, 0.14f), 0.1f, 0.07f, 16, 0.9f, 0.9f);
    }

    private static void Arrow(Builder b, float dir)
    {
        // Mirroring by dir = -1 also reverses the winding, and even within one arrow the head and
        // the shaft wind in opposite ways. Drawing with back-face culling would therefore drop
        // part of the arrow.
        Vector2 S(float x, float y) => new(x * dir, y);
        b.Tri(S(0.48f, 0f), S(0.05f, -0.4f), S(0.05f, 0.4f), 1f);
        b.Quad(S(-0.46f, -0.14f), S(0.06f, -0.14f), S(0.06f, 0.14f), S(-0.46f, 0.14f), 1f);
    }

    /// <summary>
    /// Since y points down, growing angles turn clockwise on screen: 0 is right, pi/2 is down, and
    /// -pi/2 is up.
    /// </summary>
    private static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    /// <summary>Collects triangles; every helper emits non-overlapping pieces.</summary>
    private sealed class Builder
    {
        private readonly List<ShapeVertex> _v = new();

        public ShapeVertex[] ToArray() => _v.ToArray();

        public void Tri(Vector2 a, Vector2 b, Vector2 c, float tone) => Tri(a, b, c, tone, tone, tone);

        public void Tri(Vector2 a, Vector2 b, Vector2 c, float ta, float tb, float tc, float aa = 1f, float ab = 1f, float ac = 1f)
        {
            _v.Add(new ShapeVertex(a, ta, aa));
            _v.Add(new ShapeVertex(b, tb, ab));
            _v.Add(new ShapeVertex(c, tc, ac));
        }

        /// <summary>
        /// The corners must go round the outline in order, because the quad is split along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float tone)
        {
            Tri(a, b, c, tone);
            Tri(a, c, d, tone);
        }

        public void Disc(Vector2 c, float rx, float ry, int segments, float toneCenter, float toneRim, float alphaCenter = 1f, float alphaRim = 1f)
        {
            for (int i = 0; i < segments; i++)
            {
                // Each segment's end angle is computed just as the next one's start, so neighbours
                // share exactly the same points and leave no cracks.
                float a0 = MathF.Tau * i / segments;
                float a1 = MathF.Tau * (i + 1) / segments;
                Vector2 p0 = c + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
                Vector2 p1 = c + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry);
                Tri(c, p0, p1, toneCenter, toneRim, toneRim, alphaCenter, alphaRim, alphaRim);
            }
        }

        /// <summary>A band between two radii over an angle range (angles grow clockwise on screen).</summary>
        public void Arc(Vector2 c, float outer, float inner, float from, float to, int segments, float tone, float alphaOuter = 1f, float alphaInner = 1f)
        {
            for (int i = 0; i < segments; i++)
            {
                float a0 = from + (to - from) * i / segments;
                float a1 = from + (to - from) * (i + 1) / segments;
                Vector2 o0 = c + Polar(a0, outer), o1 = c + Polar(a1, outer);
                Vector2 i0 = c + Polar(a0, inner), i1 = c + Polar(a1, inner);
                Tri(o0, o1, i1, tone, tone, tone, alphaOuter, alphaOuter, alphaInner);
                Tri(o0, i1, i0, tone, tone, tone, alphaOuter, alphaInner, alphaInner);
            }
        }

        public void Fan(Vector2 center, Vector2[] rim, float toneCenter, float toneRim)
        {
            for (int i = 0; i < rim.Length; i++)
            {
                // The modulo joins the last rim point to the first, so the rim must not repeat its
                // first point.
                Tri(center, rim[i], rim[(i + 1) % rim.Length], toneCenter, toneRim, toneRim);
            }
        }

        public void RoundedRect(float x0, float y0, float x1, float y1, float r, float tone)
        {
            // Caps the radius at half the shorter side; beyond that the strips below would turn
            // inside out.
            r = MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
            // One full-height strip in the middle, two side strips between the corners, then four
            // quarter discs fill the rest without overlap. The start angles below go clockwise
            // from the top right corner.
            Quad(new(x0 + r, y0), new(x1 - r, y0), new(x1 - r, y1), new(x0 + r, y1), tone);
            Quad(new(x0, y0 + r), new(x0 + r, y0 + r), new(x0 + r, y1 - r), new(x0, y1 - r), tone);
            Quad(new(x1 - r, y0 + r), new(x1, y0 + r), new(x1, y1 - r), new(x1 - r, y1 - r), tone);
            Corner(new(x1 - r, y0 + r), r, -MathF.PI / 2f, tone);
            Corner(new(x1 - r, y1 - r), r, 0f, tone);
            Corner(new(x0 + r, y1 - r), r, MathF.PI / 2f, tone);
            Corner(new(x0 + r, y0 + r), r, MathF.PI, tone);
        }

        private void Corner(Vector2 c, float r, float from, float tone)
        {
            const int n = 8;
            for (int i = 0; i < n; i++)
            {
                float a0 = from + MathF.PI / 2f * i / n;
                float a1 = from + MathF.PI / 2f * (i + 1) / n;
                Tri(c, c + Polar(a0, r), c + Polar(a1, r), tone);
            }
        }
    }
}
