using System.Numerics;

namespace Velmora.AutoPlay;

/// <summary>
/// Picks the line across the track the ball should run on: hazards ahead cost by their nearness, pickups earn,
/// far lines cost a little, and the line already kept is worth a bonus. Plain numbers in, a line out.
/// </summary>
public sealed class LaneChooser
{
    /// <summary>How far ahead of the ball the bot looks.</summary>
    public const float LookAhead = 34f;

    // The ball is one wide: a hazard this near a line's middle is in its way, a little wider only brushes it.
    private const float HitReach = 0.75f;
    private const float BrushReach = 1.3f;
    private const float PickupReach = 0.6f;

    // Hazards above this height pass over the ball.
    private const float OverheadY = 1.3f;

    // Nearer than this, a hazard between the ball and a line also blocks the way there.
    private const float CrossingRange = 8f;

    private const float DistanceCost = 0.4f;

    // Keep to a chosen line unless another is clearly better.
    private const float KeepBonus = 1.5f;

    private readonly float[] _lanes;

    // The lines and their scores padded to whole vectors: every line is scored side by side with the others, each
    // with the very sums it would get on its own (the padding lines are never read).
    private readonly float[] _paddedLanes;
    private readonly float[] _score;

    /// <param name="lanes">The lines' x across the track, in order; ties go to the earliest.</param>
    public LaneChooser(ReadOnlySpan<float> lanes)
    {
        _lanes = lanes.ToArray();
        int width = Vector<float>.Count;
        int padded = (_lanes.Length + width - 1) / width * width;
        _paddedLanes = new float[padded];
        _lanes.CopyTo(_paddedLanes, 0);
        _score = new float[padded];
    }

    /// <summary>The lines' x across the track, in order.</summary>
    public ReadOnlySpan<float> Lanes => _lanes;

    /// <summary>Seventeen lines half a unit apart, from the left edge (x −4) to the right (x 4).</summary>
    public static LaneChooser AcrossTrack()
    {
        var lanes = new float[17];
        for (int i = 0; i < lanes.Length; i++)
        {
            lanes[i] = -4f + i * 0.5f;
        }

        return new LaneChooser(lanes);
    }

    /// <summary>The x of the line to run on.</summary>
    /// <param name="ahead">The live hazards and pickups on the track; those behind the ball or beyond <see cref="LookAhead"/> count for nothing.</param>
    /// <param name="ball">The ball's world position.</param>
    /// <param name="kept">The x of the line chosen last time.</param>
    public float Choose(ReadOnlySpan<AheadVolume> ahead, Vector3 ball, float kept)
    {
        Score(ahead, ball);
        float best = float.MinValue;
        int bestLane = 0;
        for (int i = 0; i < _lanes.Length; i++)
        {
            float x = _lanes[i];
            float s = _score[i] - DistanceCost * MathF.Abs(x - ball.X);
            if (MathF.Abs(x - kept) < 0.01f)
            {
                s += KeepBonus;
            }

            // Strictly better only: of equal lines the earliest wins.
            if (s > best)
            {
                best = s;
                bestLane = i;
            }
        }

        return _lanes[bestLane];
    }

    private void Score(ReadOnlySpan<AheadVolume> ahead, Vector3 ball)
    {
        Array.Clear(_score);
        for (int v = 0; v < ahead.Length; v++)
        {
            (Vector3 min, Vector3 max, AheadKind kind) = ahead[v];
            bool hazard = kind == AheadKind.Hazard;
            float gap = min.Z - (ball.Z + 0.5f);
            if (max.Z < ball.Z - 0.6f || gap > LookAhead || (hazard && min.Y > OverheadY))
            {
                continue;
            }

            float near = MathF.Max(gap, 0f);
            float hit = 400f / (1f + near * 0.25f);
            float close = 6f / (1f + near * 0.25f);
            float gain = 6f / (1f + near * 0.08f);
            // A crossing path is only open if the lines between are open too: cost the lines the ball must pass.
            bool crossingCost = hazard && near < CrossingRange;
            float crossing = 120f / (1f + near);
            var minX = new Vector<float>(min.X);
            var maxX = new Vector<float>(max.X);
            var ballX = new Vector<float>(ball.X);
            for (int i = 0; i < _paddedLanes.Length; i += Vector<float>.Count)
            {
                var x = new Vector<float>(_paddedLanes, i);
                var score = new Vector<float>(_score, i);
                // Every cost and gain is positive and a score starts at +0, so it is never -0: adding or taking away
                // zero where a line is clear leaves it exactly as it was.
                Vector<int> inTheWay = Within(x, HitReach, minX, maxX);
                if (hazard)
                {
                    Vector<float> cost = Vector.ConditionalSelect(inTheWay, new Vector<float>(hit), Vector.ConditionalSelect(Within(x, BrushReach, minX, maxX), new Vector<float>(close), Vector<float>.Zero));
                    score -= cost;
                }
                else
                {
                    score += Vector.ConditionalSelect(Within(x, PickupReach, minX, maxX), new Vector<float>(gain), Vector<float>.Zero);
                }

                if (crossingCost)
                {
                    Vector<float> lo = Vector.Min(x, ballX) - new Vector<float>(0.6f);
                    Vector<float> hi = Vector.Max(x, ballX) + new Vector<float>(0.6f);
                    Vector<int> passes = Vector.AndNot(Vector.GreaterThan(hi, minX) & Vector.LessThan(lo, maxX), inTheWay);
                    score -= Vector.ConditionalSelect(passes, new Vector<float>(crossing), Vector<float>.Zero);
                }

                score.CopyTo(_score, i);
            }
        }
    }

    /// <summary>Which lines come within <paramref name="reach"/> of the span from <paramref name="minX"/> to <paramref name="maxX"/>.</summary>
    private static Vector<int> Within(Vector<float> x, float reach, Vector<float> minX, Vector<float> maxX)
    {
        var r = new Vector<float>(reach);
        return Vector.GreaterThan(x + r, minX) & Vector.LessThan(x - r, maxX);
    }
}
