using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Rendering;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The looks of the collection's balls: ten patterns in changing colour pairs, one look per ball number.</summary>
public static class BallLooks
{
    /// <summary>Number of balls in the collection.</summary>
    public const int Count = SelectBallManager.BallCount;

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
        Color d = Palette.BallColor(2);
        if (ball == 0)
        {
            // The first, free ball: a classic beach ball.
            a = Color.Hex("#FF5C5C");
            b = Color.White;
            c = Color.Hex("#4D96FF");
            d = Color.Hex("#FFD93D");
        }

        return pattern switch
        {
            0 => p => Segments(p, 6) switch { 0 => a, 1 or 3 or 5 => b, 2 => c, _ => d },
            1 => p => Band(p.Y, 5) % 2 == 0 ? a : b,
            2 => p => p.X > 0f ? a : b,
            3 => p => NearDot(p) ? b : a,
            4 => p => MathF.Abs(p.Y) < 0.28f ? b : (MathF.Abs(p.Y) < 0.38f ? c : a),
            5 => p => (Segments(p, 8) + Band(p.Y, 4)) % 2 == 0 ? a : b,
            6 => p => (int)MathF.Floor((Angle(p) / (MathF.PI * 2f) * 4f + p.Y * 1.5f + 8f) * 2f) % 2 == 0 ? a : b,
            7 => p => MathF.Abs(p.Y) > 0.62f ? b : a,
            8 => p => p.Y > 0.18f * MathF.Sin(Angle(p) * 6f) ? a : b,
            _ => p => Segments(p, 3) switch { 0 => a, 1 => b, _ => c },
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
