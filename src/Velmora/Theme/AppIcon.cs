using Velmora.Engine.Rendering;
using Velmora.Widgets;

namespace Velmora.Theme;

/// <summary>
/// The game's icon, drawn like every other asset: the striped ball on the sky and wall colours, in a rounded square.
/// </summary>
/// <remarks>Used for the window and, written as PNGs, for the desktop entry of the Linux release.</remarks>
public static class AppIcon
{
    /// <summary>The sizes written for a desktop entry.</summary>
    public static readonly int[] Sizes = { 256, 128, 48 };

    /// <summary>The size given to the window (the window manager scales it for a title bar or a switcher).</summary>
    public const int WindowSize = 64;

    /// <summary>Sub-samples per pixel side, for smooth edges.</summary>
    private const int Samples = 4;

    /// <summary>The picture at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size;
                        float v = (y + (sy + 0.5f) / Samples) / size;
                        Color c = At(u, v);
                        // Premultiplied, so the edge of the square blends to clear, not to black.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                int i = (y * size + x) * 4;
                float n = Samples * Samples;
                rgba[i] = Byte(a > 0 ? r / a : 0);
                rgba[i + 1] = Byte(a > 0 ? g / a : 0);
                rgba[i + 2] = Byte(a > 0 ? b / a : 0);
                rgba[i + 3] = Byte(a / n);
            }
        }

        return rgba;
    }

    /// <summary>The colour at a point of the unit square (0,0 top left).</summary>
    private static Color At(float u, float v)
    {
        if (!InRoundedSquare(u, v, 0.04f, 0.2f))
        {
            return new Color(0, 0, 0, 0);
        }

        // Sky at the top, the track's floor below the horizon.
        Color back = v < 0.62f
            ? Color.Lerp(Palette.Sky, Palette.SkyHorizon, v / 0.62f)
            : Color.Lerp(Palette.CardTint, Palette.Wall, (v - 0.62f) / 0.38f * 0.55f);

        const float cx = 0.5f, cy = 0.47f, radius = 0.3f;
        float dx = (u - cx) / radius;
        float dy = (v - cy) / radius;
        float d2 = dx * dx + dy * dy;

        // The ball's soft shadow on the floor.
        float sx = (u - cx) / (radius * 0.95f);
        float sy = (v - (cy + radius * 0.98f)) / (radius * 0.22f);
        float shadow = 1 - (sx * sx + sy * sy);
        if (shadow > 0 && d2 > 1)
        {
            back = Color.Lerp(back, Palette.Ink, MathF.Min(shadow, 1) * 0.35f);
        }

        if (d2 > 1)
        {
            return back;
        }

        // A point of the sphere seen head on, turned so the stripes run at a slant like a rolling ball's.
        float z = MathF.Sqrt(1 - d2);
        const float tilt = 0.5f;
        float px = dx * MathF.Cos(tilt) - dy * MathF.Sin(tilt);
        float py = dx * MathF.Sin(tilt) + dy * MathF.Cos(tilt);
        float longitude = MathF.Atan2(px, z);
        int sector = (int)MathF.Floor((longitude + MathF.PI) / (MathF.PI / 4)) % 4;
        Color paint = sector switch
        {
            0 => Palette.Heart,
            2 => Palette.Gold,
            _ => Palette.Card,
        };

        // A white cap where the stripes meet, as on a beach ball.
        if (py < -0.86f)
        {
            paint = Palette.Card;
        }

        // Light from the upper left, a little from the front; a bright spot for the gloss.
        float light = MathF.Max(0, -0.45f * dx - 0.55f * dy + 0.7f * z);
        Color lit = paint.Shade(0.55f + 0.5f * MathF.Min(light, 0.9f));
        float gloss = MathF.Pow(MathF.Max(0, light), 24);
        lit = Color.Lerp(lit, Palette.Card, MathF.Min(gloss, 1) * 0.8f);

        // A dark rim keeps the ball apart from the sky.
        float edge = MathF.Sqrt(d2);
        return edge > 0.96f ? Color.Lerp(lit, Palette.Ink, (edge - 0.96f) / 0.04f * 0.6f) : lit;
    }

    private static bool InRoundedSquare(float u, float v, float margin, float corner)
    {
        float lo = margin + corner, hi = 1 - margin - corner;
        float qx = u < lo ? lo - u : u > hi ? u - hi : 0;
        float qy = v < lo ? lo - v : v > hi ? v - hi : 0;
        return u >= margin && u <= 1 - margin && v >= margin && v <= 1 - margin && qx * qx + qy * qy <= corner * corner;
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
}
