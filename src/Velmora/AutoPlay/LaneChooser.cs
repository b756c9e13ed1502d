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
    private readonly float[] _score;

    /// <param name="lanes">The lines' x across the track, in order; ties go to the earliest.</param>
    public LaneChooser(ReadOnlySpan<float> lanes)
    {
        _lanes = lanes.ToArray();
        _score = new float[_lanes.Length];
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
            for (int i = 0; i < _lanes.Length; i++)
            {
                float x = _lanes[i];
                if (hazard)
                {
                    if (x + HitReach > min.X && x - HitReach < max.X)
                    {
                        _score[i] -= hit;
                    }
                    else if (x + BrushReach > min.X && x - BrushReach < max.X)
                    {
                        _score[i] -= close;
                    }
                }
                else if (x + PickupReach > min.X && x - PickupReach < max.X)
                {
                    _score[i] += gain;
                }
            }

            // A crossing path is only open if the lines between are open too: cost the lines the ball must pass.
            if (hazard && near < CrossingRange)
            {
                float crossing = 120f / (1f + near);
                for (int i = 0; i < _lanes.Length; i++)
                {
                    float x = _lanes[i];
                    float lo = MathF.Min(x, ball.X) - 0.6f;
                    float hi = MathF.Max(x, ball.X) + 0.6f;
                    if (hi > min.X && lo < max.X && !(x + HitReach > min.X && x - HitReach < max.X))
                    {
                        _score[i] -= crossing;
                    }
                }
            }
        }
    }
}
