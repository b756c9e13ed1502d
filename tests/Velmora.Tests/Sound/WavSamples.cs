namespace Velmora.Tests.Sound;

/// <summary>Reads back the mono 16-bit samples of a WAV written to memory and measures their levels.</summary>
internal sealed class WavSamples
{
    private const int HeaderBytes = 44;
    private const int Rate = 44100;

    private readonly float[] _samples;

    public WavSamples(MemoryStream wav)
    {
        byte[] bytes = wav.ToArray();
        _samples = new float[Math.Max(0, (bytes.Length - HeaderBytes) / 2)];
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] = BitConverter.ToInt16(bytes, HeaderBytes + i * 2) / 32767f;
        }
    }

    public int Count => _samples.Length;

    public double Seconds => _samples.Length / (double)Rate;

    /// <summary>Sample <paramref name="i"/>, full scale 1.</summary>
    public float this[int i] => _samples[i];

    /// <summary>Samples at full scale (the 16-bit ends), where a mix would have clipped.</summary>
    public int FullScale => _samples.Count(static s => MathF.Abs(s) >= 1f);

    /// <summary>The largest absolute sample between two times in seconds.</summary>
    public float Peak(double from, double to)
    {
        float peak = 0f;
        for (int i = Index(from); i < Index(to); i++)
        {
            peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        }

        return peak;
    }

    private int Index(double t) => (int)Math.Clamp(Math.Round(t * Rate), 0, _samples.Length);
}
