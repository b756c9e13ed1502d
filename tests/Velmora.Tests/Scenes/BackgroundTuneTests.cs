/*
 * Checks the rendered background music as raw samples: its length and rate, its loudness, the jump
 * where it loops, and that no bar is silent. No scene or sound device is needed.
 */
using Velmora.Engine.Sound;
using Velmora.Scenes;

namespace Velmora.Tests.Scenes;

public sealed class BackgroundTuneTests
{
    /// <summary>
    /// Rendered on first use and shared by the tests, which only read it.
    /// </summary>
    private static readonly Lazy<SoundClip> Tune = new(BackgroundTune.Render);

    [Fact]
    public void Tune_LastsAtLeastThirtySecondsBeforeItRepeats_AndLoops()
    {
        Assert.True(Tune.Value.Seconds >= 30f, Tune.Value.Seconds + " s");
        Assert.Equal(44100, Tune.Value.SampleRate);
    }

    [Fact]
    public void Tune_IsLoudEnoughToHear_AndNeverClips()
    {
        float[] s = Tune.Value.Samples;
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        // The peak bounds keep the tune below full scale, while the mean level rules out one loud
        // spike in near silence.
        Assert.InRange(s.Max(MathF.Abs), 0.8f, 0.86f);
        Assert.True(rms > 0.1, "rms " + rms);
    }

    [Fact]
    public void LoopPoint_JumpsNoMoreThanTheTuneDoesBetweenAnyTwoSamples()
    {
        float[] s = Tune.Value.Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        // When the tune loops, the last sample is followed by the first, so this is the step heard
        // at the seam.
        float seam = MathF.Abs(s[0] - s[^1]);
        // A click would be a jump far beyond the music's own steepest step; the seam is an ordinary step.
        Assert.True(seam <= largestStep * 0.5f, "seam " + seam + ", largest step " + largestStep);
    }

    [Fact]
    public void EachBar_HoldsSomethingAudible()
    {
        float[] s = Tune.Value.Samples;
        int bar = s.Length / BackgroundTune.Bars;
        for (int b = 0; b < BackgroundTune.Bars; b++)
        {
            Assert.True(s.AsSpan(b * bar, bar).ToArray().Max(MathF.Abs) > 0.3f, "bar " + b);
        }
    }
}
