using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.scenes;

/// <summary>The looks of the collection's balls: ten patterns in changing colour pairs, one look per ball number.</summary>
public static class BallLooks
{
    /// <summary>Number of balls in the collection.</summary>
    public const int Count = 50;

    /// <summary>Number of distinct patterns.</summary>
    public const int PatternCount = 10;

    /// <summary>The colour of ball <paramref name="ball"/> at a point of the unit sphere.</summary>
    public static Func<Vector3, Color> Of(int ball)
    {
        int pattern = ball % PatternCount;
        int round = ball / PatternCount;
        Color a = Palette.BallColor(ball * 5 + round);
        Color b = Palette.BallColor(ball * 5 + round + 7);
        Color c = Palette.BallColor(ball * 3 + 9);
        if (ball == 0)
        {
            // The first, free ball: a classic beach ball.
            a = Color.Hex("#FF5C5C");
            b = Color.White;
            c = Color.Hex("#4D96FF");
        }

        return pattern switch
        {
            0 => d => Segments(d, 6) switch { 0 => a, 1 or 3 or 5 => b, 2 => c, _ => Palette.BallColor(2) },
            1 => d => Band(d.Y, 5) % 2 == 0 ? a : b,
            2 => d => d.X > 0f ? a : b,
            3 => d => NearDot(d) ? b : a,
            4 => d => MathF.Abs(d.Y) < 0.28f ? b : (MathF.Abs(d.Y) < 0.38f ? c : a),
            5 => d => (Segments(d, 8) + Band(d.Y, 4)) % 2 == 0 ? a : b,
            6 => d => (int)MathF.Floor((Angle(d) / (MathF.PI * 2f) * 4f + d.Y * 1.5f + 8f) * 2f) % 2 == 0 ? a : b,
            7 => d => MathF.Abs(d.Y) > 0.62f ? b : a,
            8 => d => d.Y > 0.18f * MathF.Sin(Angle(d) * 6f) ? a : b,
            _ => d => Segments(d, 3) switch { 0 => a, 1 => b, _ => c },
        };
    }

    private static float Angle(Vector3 d) => MathF.Atan2(d.Z, d.X) + MathF.PI;

    private static int Segments(Vector3 d, int count) => Math.Min(count - 1, (int)(Angle(d) / (MathF.PI * 2f) * count));

    private static int Band(float y, int count) => Math.Min(count - 1, (int)((y + 1f) * 0.5f * count));

    private static bool NearDot(Vector3 d)
    {
        // Dots on the corners of a cube and the centres of its faces.
        Vector3 a = Vector3.Abs(d);
        float max = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (max > 0.93f)
        {
            return true;
        }

        float corner = (a.X + a.Y + a.Z) / MathF.Sqrt(3f);
        return corner > 0.95f;
    }
}
