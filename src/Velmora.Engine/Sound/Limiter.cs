namespace Velmora.Engine.Sound;

/// <summary>
/// The master mix's limiter, the same for the sound device and the <c>--audio-out</c> file: while the mix stays within
/// <see cref="Threshold"/> it passes sample for sample unchanged; a louder frame pulls the gain down at once, so the
/// output never goes past the threshold (and never clips), and the gain climbs back to 1 over <see cref="ReleaseSeconds"/>.
/// </summary>
/// <remarks>Not thread-safe: one limiter per mix, used from the thread that makes that mix.</remarks>
public sealed class Limiter
{
    /// <summary>The loudest the output gets; the game's mix at its default volumes stays under it.</summary>
    public const float Threshold = 0.95f;

    /// <summary>Seconds for the gain to climb from 0 back to 1 after a loud stretch.</summary>
    public const float ReleaseSeconds = 0.25f;

    private readonly float _releaseStep;
    private float _gain = 1f;

    public Limiter(int sampleRate) => _releaseStep = 1f / (ReleaseSeconds * Math.Max(1, sampleRate));

    /// <summary>The gain the last frame got (1 when nothing is being limited).</summary>
    public float Gain => _gain;

    /// <summary>Frames made louder than the threshold and brought down.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place, one gain for all channels of a frame.</summary>
    public void Process(Span<float> samples, int channels = 1)
    {
        channels = Math.Max(1, channels);
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c];
                if (!float.IsFinite(s))
                {
                    samples[i + c] = 0f;
                    continue;
                }

                peak = MathF.Max(peak, MathF.Abs(s));
            }

            float g = MathF.Min(1f, _gain + _releaseStep);
            if (peak * g > Threshold)
            {
                g = Threshold / peak;
                LimitedFrames++;
            }

            _gain = g;
            if (g < 1f)
            {
                for (int c = 0; c < channels; c++)
                {
                    samples[i + c] *= g;
                }
            }
        }
    }
}
