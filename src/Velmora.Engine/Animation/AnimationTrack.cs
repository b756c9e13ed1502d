using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>Keyframes of one property of one object: the player's own ("") or a child found by name.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string target, TrackProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("keyframes must be in time order", nameof(keys));
            }
        }

        Target = target;
        Property = property;
        Keys = keys;
    }

    public string Target { get; }

    public TrackProperty Property { get; }

    public Keyframe[] Keys { get; }

    /// <summary>Seconds, far below a frame, by which a key or a clip's end counts as reached early.</summary>
    internal const float KeySlack = 1e-4f;

    public float Length => Keys[^1].Time;

    /// <summary>The value at a time: linear between keys, held at the ends; visibility steps.</summary>
    public Vector3 Sample(float t)
    {
        Keyframe[] k = Keys;
        if (t <= k[0].Time)
        {
            return k[0].Value;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (Property == TrackProperty.Visible)
            {
                // Clip time sums float frame times that run a little short, so a step key is reached a hair early.
                if (t < k[i].Time - KeySlack)
                {
                    return k[i - 1].Value;
                }

                continue;
            }

            if (t < k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
                return Vector3.Lerp(k[i - 1].Value, k[i].Value, f);
            }
        }

        return k[^1].Value;
    }
}
