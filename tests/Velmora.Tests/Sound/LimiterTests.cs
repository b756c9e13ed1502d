/*
 * Tests the limiter first on bare sample arrays, then through a whole game run. The first two
 * tests call Process directly, which overwrites the array it is given, and check the samples or
 * Gain afterwards. The last one stacks effects over the music in a GamePlayFixture and reads the
 * audio it wrote back through WavSamples.
 */
using Velmora.Engine.Sound;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Sound;

[Collection(GamePlayCollection.Name)]
public sealed class LimiterTests
{
    [Theory]
    [InlineData(1, 0.96f, 1)]
    [InlineData(2, 0.7f, 0.5f)]
    [InlineData(2, 3f, -3f)]
    public void AFrame_KeepsItsChannelsInStep_AndNeverPassesTheThreshold(int channels, float left, float right)
    {
        var limiter = new Limiter(44100);
        float[] frame = channels == 1 ? [left] : [left, right];
        // Process works in place, so the input is copied first to work out the expected gain.
        float[] given = (float[])frame.Clone();

        limiter.Process(frame, channels);

        // One gain, set by the loudest channel, applies to the whole frame: 3 and -3 have peak 3,
        // so both are multiplied by Threshold / 3.
        float peak = given.Max(MathF.Abs);
        float gain = peak > Limiter.Threshold ? Limiter.Threshold / peak : 1f;
        Assert.Equal(given.Select(s => s * gain), frame);
        Assert.True(frame.Max(MathF.Abs) <= Limiter.Threshold);
    }

    [Fact]
    public void TheGainComesBackToExactlyOne_OverTheReleaseTime()
    {
        var limiter = new Limiter(1000);
        float[] burst = [2f];
        limiter.Process(burst);
        Assert.Equal(Limiter.Threshold / 2f, limiter.Gain);

        // At 1000 Hz a sample is one millisecond; the extra one makes up for a fraction cut off by
        // the cast.
        float[] silence = new float[(int)(Limiter.ReleaseSeconds * 1000) + 1];
        limiter.Process(silence);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(6, 0, 0)]
    [InlineData(6, 2, 2)]
    [InlineData(12, 3, 3)]
    public void StackedEffectsOverTheMusic_AtFullVolume_NeverClip(int coins, int diamonds, int hearts)
    {
        var wav = new MemoryStream();
        using (var f = new GamePlayFixture(audioOut: wav, stored: static s =>
        {
            s.SetInt(StoredKeys.MusicTest, 1);
            s.SetFloat(StoredKeys.GameMusic, 1f);
            s.SetInt(StoredKeys.SoundTest, 1);
            s.SetFloat(StoredKeys.GameSound, 1f);
        }))
        {
            Velmora.FrontEnd.SoundManager sm = f.Scene.Find<Velmora.FrontEnd.SoundManager>()!;
            f.Step(10);
            // A coin line taken in a few frames: each pickup starts its clip a frame after the last.
            for (int i = 0; i < Math.Max(coins, Math.Max(diamonds, hearts)); i++)
            {
                if (i < coins)
                {
                    sm.playCoin();
                }

                if (i < diamonds)
                {
                    sm.playDiamond();
                }

                if (i < hearts)
                {
                    sm.playHeart();
                }

                f.Step();
            }

            f.RunSeconds(1f);
        }

        var s = new WavSamples(wav);
        // The small margin leaves room for rounding to 16-bit steps.
        Assert.True(s.Peak(0, s.Seconds) <= Limiter.Threshold + 0.0001f);
        Assert.Equal(0, s.FullScale);
    }
}
