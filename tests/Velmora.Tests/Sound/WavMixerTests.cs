/*
 * Runs a headless host that writes its sound to a memory stream, then checks the resulting WAV.
 * Each test starts voices on the device, steps the game, and compares stretches of the file with
 * levels worked out by hand. Host runs at 50 frames a second and the audio at 44100 Hz, so each
 * step adds 882 samples and step counts translate directly into file times.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;

namespace Velmora.Tests.Sound;

public sealed class WavMixerTests
{
    /// <summary>
    /// At 441 Hz a period is exactly 100 samples, so sample 25 reaches the full amplitude and a
    /// one-second clip loops without a jump.
    /// </summary>
    private static SoundClip Tone(string name, float amplitude, float seconds) =>
        new(name, Enumerable.Range(0, (int)(seconds * 44100)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * 441f * i / 44100f)).ToArray(), 44100);

    private static HeadlessHost Host(MemoryStream wav, List<string>? log = null)
    {
        var l = new Log { ToConsole = false };
        if (log != null)
        {
            l.AddSink(log.Add);
        }

        var host = new HeadlessHost(l, new SettingsStore(null, l, false), fps: 50f, audioOut: wav);
        // The scene builds nothing, so what is heard comes from the voices a test starts.
        host.Game.Scenes.Register("Quiet", _ => { });
        host.Game.Scenes.LoadNow("Quiet");
        return host;
    }

    [Fact]
    public void File_LastsTheGameTimeRun_AndItsHeaderGivesTheSizesWhenTheGameEnds()
    {
        var wav = new MemoryStream();
        using (HeadlessHost host = Host(wav))
        {
            host.Step(150);
        }

        byte[] bytes = wav.ToArray();
        // 150 steps at 50 a second make 3 seconds of mono 16-bit samples, two bytes each, after a
        // 44-byte header.
        Assert.Equal(44 + 3 * 44100 * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 and not 44.
        Assert.Equal(36 + 3 * 44100 * 2, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(3 * 44100 * 2, BitConverter.ToInt32(bytes, 40));
    }

    [Fact]
    public void Voices_AreMixedAtTheirVolumes_AndAOneShotEndsWithItsClip()
    {
        var wav = new MemoryStream();
        using HeadlessHost host = Host(wav);
        ISoundDevice device = host.Game.Sound.Device;
        int music = device.Play(Tone("music", 0.8f, 1f), 0.5f, loop: true);
        host.Step(25);
        device.SetVolume(music, 0f);
        device.Play(Tone("coin", 0.6f, 0.2f), 0.5f, loop: false);
        host.Step(25);
        device.SetVolume(music, 1f);
        host.Step(25);

        var s = new WavSamples(wav);
        // Peaks are amplitude times volume: music 0.8 * 0.5 = 0.4, then the coin alone 0.6 * 0.5 =
        // 0.3, then silence once its 0.2 seconds are over, then music at 0.8.
        Assert.InRange(s.Peak(0.05, 0.5), 0.39f, 0.41f);
        Assert.InRange(s.Peak(0.5, 0.7), 0.29f, 0.31f);
        Assert.Equal(0f, s.Peak(0.7, 1.0));
        Assert.InRange(s.Peak(1.0, 1.5), 0.79f, 0.81f);
        // Volume 0 mutes the looping voice without ending it, so its handle stays valid
        // throughout.
        Assert.True(device.IsPlaying(music));
    }

    [Fact]
    public void GlobalPause_WritesSilence_AndTheMusicGoesOnWhereItStopped()
    {
        var wav = new MemoryStream();
        using HeadlessHost host = Host(wav);
        host.Game.Sound.Device.Play(Tone("music", 0.8f, 1f), 1f, loop: true);
        host.Step(10);
        host.Game.Sound.Paused = true;
        host.Step(20);
        host.Game.Sound.Paused = false;
        host.Step(10);

        var s = new WavSamples(wav);
        Assert.True(s.Peak(0.0, 0.2) > 0.7f);
        Assert.Equal(0f, s.Peak(0.2, 0.6));
        Assert.True(s.Peak(0.6, 0.8) > 0.7f);
        // The 20 paused steps count too: 40 steps are 0.8 seconds, so the file keeps pace with
        // game time.
        Assert.Equal((int)(0.8 * 44100), s.Count);
    }

    /// <summary>
    /// The tones start together and in phase, so their peaks add up: 1.8, 4.8 and 32, all beyond
    /// full scale.
    /// </summary>
    [Theory]
    [InlineData(2, 0.9f)]
    [InlineData(8, 0.6f)]
    [InlineData(32, 1f)]
    public void ALoudMix_IsLimited_NeverClipped_AndTheLogSaysSo(int voices, float amplitude)
    {
        var wav = new MemoryStream();
        var log = new List<string>();
        using (HeadlessHost host = Host(wav, log))
        {
            for (int i = 0; i < voices; i++)
            {
                host.Game.Sound.Device.Play(Tone("t" + i, amplitude, 1f), 1f, loop: true);
            }

            host.Step(10);
        }

        var s = new WavSamples(wav);
        // The lower bound matters as well: the limiter must bring the mix down to the threshold,
        // not far below it.
        Assert.InRange(s.Peak(0, 0.2), Limiter.Threshold - 0.001f, Limiter.Threshold + 0.0001f);
        Assert.Equal(0, s.FullScale);
        // Checked after the host is disposed, when the closing line about the written audio is in
        // the log.
        Assert.Contains(log, l => l.StartsWith("audio written to", StringComparison.Ordinal) && l.EndsWith(" 0 samples clipped", StringComparison.Ordinal));
    }

    [Fact]
    public void AQuietMix_IsWrittenSampleForSampleUnchanged_AlsoOnceTheLimiterHasLetGoOfALoudBurst()
    {
        // Together the pair peaks at 0.9, which must stay within the threshold for the exact
        // comparison below to hold.
        SoundClip a = Tone("a", 0.5f, 2f);
        SoundClip b = Tone("b", 0.4f, 2f);
        var quiet = new MemoryStream();
        using (HeadlessHost host = Host(quiet))
        {
            host.Game.Sound.Device.Play(a, 1f, loop: false);
            host.Game.Sound.Device.Play(b, 1f, loop: false);
            host.Step(50);
        }

        // The same quiet pair, after a burst far past full scale that ends before they start.
        var after = new MemoryStream();
        using (HeadlessHost host = Host(after))
        {
            for (int i = 0; i < 6; i++)
            {
                host.Game.Sound.Device.Play(Tone("loud" + i, 0.9f, 0.2f), 1f, loop: false);
            }

            // Ten steps play out the 0.2-second burst, which peaks at 6 * 0.9 = 5.4; the rest,
            // rounded up to whole frames, give the gain its full release time to return to 1.
            host.Step(10 + (int)MathF.Ceiling(Limiter.ReleaseSeconds * 50f));
            host.Game.Sound.Device.Play(a, 1f, loop: false);
            host.Game.Sound.Device.Play(b, 1f, loop: false);
            host.Step(50);
        }

        var q = new WavSamples(quiet);
        var t = new WavSamples(after);
        // Both runs end with the same 50 steps, so the difference in length is where the pair
        // starts in the second file.
        int offset = t.Count - q.Count;
        for (int i = 0; i < q.Count; i++)
        {
            // The expected sum takes the same rounding to 16-bit steps as the file, which allows
            // an exact comparison.
            float expected = MathF.Round((a.Samples[i] + b.Samples[i]) * 32767f) / 32767f;
            Assert.Equal(expected, q[i]);
            Assert.Equal(q[i], t[offset + i]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldVoice_WritesSilence_AndGoesOnFromWhereItWasHeld(bool loop)
    {
        // A rising ramp, so a sample tells where in the clip the voice is.
        var ramp = new SoundClip("ramp", Enumerable.Range(0, 44100).Select(i => 0.8f * i / 44100f).ToArray(), 44100);
        var wav = new MemoryStream();
        using (HeadlessHost host = Host(wav))
        {
            host.Game.Sound.Device.Play(ramp, 1f, loop);
            host.Step(10);
            host.Game.Sound.Voices.Held = true;
            host.Step(20);
            host.Game.Sound.Voices.Held = false;
            host.Step(10);
        }

        var s = new WavSamples(wav);
        // Ten steps play clip samples 0 to 8819, and twenty held steps fill the file up to sample
        // 26460.
        int held = (int)(0.2 * 44100);
        int back = (int)(0.6 * 44100);
        Assert.Equal(MathF.Round(ramp.Samples[held - 1] * 32767f) / 32767f, s[held - 1]);
        Assert.Equal(0f, s.Peak(0.2, 0.6));
        // File sample 26460 must carry clip sample 8820, the one right after the last heard; had
        // the voice run on while held, it would carry a much later, higher one.
        Assert.Equal(MathF.Round(ramp.Samples[held] * 32767f) / 32767f, s[back]);
        Assert.Equal(MathF.Round(ramp.Samples[held + 100] * 32767f) / 32767f, s[back + 100]);
    }
}
