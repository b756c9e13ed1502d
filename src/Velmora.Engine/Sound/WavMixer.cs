using System.Buffers.Binary;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Sound;

/// <summary>
/// Mixes everything the game plays into a mono 16-bit WAV file, in game time, and passes every call on to the
/// real device: the way to hear (and measure) a run on a machine without a sound card.
/// </summary>
/// <remarks>
/// Used from the game thread only. Each <see cref="Update"/> (once per frame) renders the samples up to the clock's
/// running time, so the file lasts as long as the frames fed to the game, not the wall clock. The global pause
/// writes silence and holds every voice where it is.
/// </remarks>
public sealed class WavMixer : ISoundDevice, IDisposable
{
    public const int SampleRate = 44100;

    private const int VoiceSlots = 64;
    private const int Block = 2048;

    private readonly ISoundDevice _inner;
    private readonly Stream _out;
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly string _name;
    private readonly Voice[] _voices = new Voice[VoiceSlots];
    private readonly float[] _mix = new float[Block];
    private readonly byte[] _pcm = new byte[Block * 2];
    private readonly Limiter _limiter = new(SampleRate);
    private long _written;
    private long _plays;
    private bool _paused;
    private bool _disposed;

    /// <summary>Writes the mix to <paramref name="output"/> (which it then owns), following <paramref name="clock"/>.</summary>
    public WavMixer(ISoundDevice inner, Stream output, Clock clock, Log log, string name = "the audio file")
    {
        _inner = inner;
        _out = output;
        _clock = clock;
        _log = log;
        _name = name;
        for (int i = 0; i < VoiceSlots; i++)
        {
            _voices[i] = new Voice();
        }

        WriteHeader(0);
    }

    /// <summary>The mix always plays, whatever the device underneath.</summary>
    public bool Available => true;

    /// <summary>Samples written so far.</summary>
    public long SamplesWritten => _written;

    /// <summary>The largest absolute sample written so far, after the limiter (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Samples that went past full scale and were clipped.</summary>
    public long ClippedSamples { get; private set; }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0)
        {
            return -1;
        }

        int slot = FreeSlot();
        Voice v = _voices[slot];
        v.Generation++;
        v.Clip = clip;
        v.Position = 0;
        v.Step = clip.SampleRate / (double)SampleRate;
        v.Volume = Level(volume);
        v.Loop = loop;
        v.Held = false;
        v.Started = ++_plays;
        v.Inner = _inner.Play(clip, volume, loop);
        return v.Generation * VoiceSlots + slot;
    }

    public void SetVolume(int voice, float volume)
    {
        Voice? v = Live(voice);
        if (v != null)
        {
            v.Volume = Level(volume);
            _inner.SetVolume(v.Inner, volume);
        }
    }

    public void Stop(int voice)
    {
        Voice? v = Live(voice);
        if (v != null)
        {
            _inner.Stop(v.Inner);
            v.Clip = null;
        }
    }

    public bool IsPlaying(int voice) => Live(voice) != null;

    public void SetPaused(bool paused)
    {
        _paused = paused;
        _inner.SetPaused(paused);
    }

    public void SetVoiceHeld(int voice, bool held)
    {
        Voice? v = Live(voice);
        if (v != null)
        {
            v.Held = held;
            _inner.SetVoiceHeld(v.Inner, held);
        }
    }

    public void Update()
    {
        _inner.Update();
        if (_disposed)
        {
            return;
        }

        long due = (long)Math.Round(_clock.UnscaledTime * SampleRate);
        while (_written < due)
        {
            int n = (int)Math.Min(Block, due - _written);
            Render(n);
            Write(n);
            _written += n;
        }
    }

    /// <summary>Finishes the file: the header gets its sizes and the stream is closed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            if (_out.CanSeek)
            {
                _out.Seek(0, SeekOrigin.Begin);
                WriteHeader(_written);
            }

            _out.Flush();
            _log.Write(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "audio written to {0}: {1:0.0} s, peak {2:0.000}, {3} samples clipped",
                _name,
                _written / (double)SampleRate,
                Peak,
                ClippedSamples));
        }
        catch (IOException e)
        {
            _log.Write("audio could not be finished in " + _name + ": " + e.Message);
        }
        finally
        {
            _out.Dispose();
        }
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private void Render(int n)
    {
        Span<float> mix = _mix.AsSpan(0, n);
        mix.Clear();
        if (_paused)
        {
            return;
        }

        for (int s = 0; s < VoiceSlots; s++)
        {
            Voice v = _voices[s];
            if (v.Clip != null && !v.Held)
            {
                MixVoice(v, mix);
            }
        }

        _limiter.Process(mix);
    }

    private static void MixVoice(Voice v, Span<float> mix)
    {
        float[] samples = v.Clip!.Samples;
        int length = samples.Length;
        double pos = v.Position;
        float gain = v.Volume;
        for (int i = 0; i < mix.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Clip = null;
                    return;
                }

                pos -= length;
            }

            mix[i] += samples[(int)pos] * gain;
            pos += v.Step;
        }

        v.Position = pos;
    }

    private void Write(int n)
    {
        for (int i = 0; i < n; i++)
        {
            float s = _mix[i];
            float a = MathF.Abs(s);
            if (a > Peak)
            {
                Peak = a;
            }

            if (a > 1f)
            {
                ClippedSamples++;
            }

            short pcm = (short)MathF.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_pcm.AsSpan(i * 2), pcm);
        }

        try
        {
            _out.Write(_pcm, 0, n * 2);
        }
        catch (IOException e)
        {
            // A full disk ends the recording, never the game.
            _log.Write("audio file " + _name + " stopped: " + e.Message);
            _disposed = true;
        }
    }

    private void WriteHeader(long samples)
    {
        Span<byte> h = stackalloc byte[WavHeader.Bytes];
        uint data = (uint)Math.Min(samples * 2, uint.MaxValue - 36);
        WavHeader.WriteMono16(h, SampleRate, data);
        _out.Write(h);
    }

    private Voice? Live(int voice)
    {
        if (voice < 0)
        {
            return null;
        }

        Voice v = _voices[voice % VoiceSlots];
        return v.Clip != null && v.Generation == voice / VoiceSlots ? v : null;
    }

    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < VoiceSlots; i++)
        {
            Voice v = _voices[i];
            if (v.Clip == null)
            {
                return i;
            }

            // Music is never the one stolen when every slot plays.
            if (!v.Loop && (_voices[oldest].Loop || v.Started < _voices[oldest].Started))
            {
                oldest = i;
            }
        }

        Stop(_voices[oldest].Generation * VoiceSlots + oldest);
        return oldest;
    }

    /// <summary>One playing clip: where it is, how loud, and a generation so stale ids stay dead.</summary>
    private sealed class Voice
    {
        public SoundClip? Clip;
        public double Position;
        public double Step = 1;
        public float Volume;
        public bool Loop;
        public bool Held;
        public int Generation;
        public int Inner = -1;
        public long Started;
    }
}
