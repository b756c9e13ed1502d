namespace Velmora.Engine.Sound;

/// <summary>A sound made by our own code: mono float samples in [-1, 1] at a sample rate.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Backend-owned handle; the core never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
