using Velmora.Engine.Hosting;
using Velmora.Engine.Sound;

namespace Velmora.Scenes;

/// <summary>The game's short sounds, synthesized once per game (44.1 kHz mono) and shared by every scene load.</summary>
public sealed class SoundBank
{
    private const int Rate = 44100;

    private SoundBank()
    {
        Click = Make("ButtonClick", 0.06f, Tick);
        Coin = Make("CoinSound", 0.28f, Ding);
        Heart = Make("HeartSound", 0.42f, Chime);
        Diamond = Make("DiamondSound", 0.36f, Sparkle);
        Crash = Make("GameOverSound", 0.5f, Thud);
        Pop = Make("DialogPop", 0.12f, Blip);
        NewBest = Make("NewBestSound", 0.75f, Fanfare);
    }

    public SoundClip Click { get; }

    /// <summary>A bright two-note ding.</summary>
    public SoundClip Coin { get; }

    /// <summary>A rising three-note chime (hearts, and diamonds taken by the ball).</summary>
    public SoundClip Heart { get; }

    /// <summary>A high glassy sparkle.</summary>
    public SoundClip Diamond { get; }

    /// <summary>A low thud with a noisy knock.</summary>
    public SoundClip Crash { get; }

    /// <summary>A soft rising blip for panels that open.</summary>
    public SoundClip Pop { get; }

    /// <summary>A quick rising four-note fanfare for a run that beat the best score.</summary>
    public SoundClip NewBest { get; }

    /// <summary>The game's one bank, made on first use and kept in the game's services.</summary>
    public static SoundBank Of(Game game) => game.Services.GetOrAdd(static () => new SoundBank());

    private static SoundClip Make(string name, float seconds, Func<float, int, float> sample)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            // A few milliseconds of fade at both ends keep the clip free of clicks.
            float edge = MathF.Min(1f, MathF.Min(t / 0.003f, (seconds - t) / 0.01f));
            samples[i] = Math.Clamp(sample(t, i) * edge, -1f, 1f);
        }

        return new SoundClip(name, samples, Rate);
    }

    private static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Tick(float t, int i) =>
        0.5f * Sine(2400f, t) * MathF.Exp(-t * 90f) + 0.3f * Sine(600f, t) * MathF.Exp(-t * 60f);

    private static float Blip(float t, int i)
    {
        float hz = 520f + 2600f * t;
        return 0.4f * MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 22f);
    }

    private static float Ding(float t, int i)
    {
        float first = t < 0.07f ? Sine(1318.5f, t) * MathF.Exp(-t * 20f) : 0f;
        float tt = t - 0.07f;
        float second = tt >= 0f ? (Sine(1975.5f, tt) + 0.3f * Sine(3951f, tt)) * MathF.Exp(-tt * 14f) : 0f;
        return 0.45f * (first + second);
    }

    private static float Chime(float t, int i)
    {
        float v = 0f;
        ReadOnlySpan<float> notes = stackalloc float[] { 1046.5f, 1318.5f, 1568f };
        for (int n = 0; n < notes.Length; n++)
        {
            float tt = t - n * 0.08f;
            if (tt >= 0f)
            {
                v += (Sine(notes[n], tt) + 0.25f * Sine(notes[n] * 2f, tt)) * MathF.Exp(-tt * 9f);
            }
        }

        return 0.3f * v;
    }

    private static float Fanfare(float t, int i)
    {
        float v = 0f;
        ReadOnlySpan<float> notes = stackalloc float[] { 784f, 988f, 1175f, 1568f };
        for (int n = 0; n < notes.Length; n++)
        {
            float tt = t - n * 0.1f;
            if (tt >= 0f)
            {
                // The last note rings on; the others are cut by the next.
                float decay = n == notes.Length - 1 ? 4f : 18f;
                v += (Sine(notes[n], tt) + 0.3f * Sine(notes[n] * 2f, tt) + 0.15f * Sine(notes[n] * 3f, tt)) * MathF.Exp(-tt * decay);
            }
        }

        return 0.28f * v;
    }

    private static float Sparkle(float t, int i) =>
        0.3f * (Sine(2093f, t) + 0.6f * Sine(3136f, t) + 0.4f * Sine(4186f, t + 0.01f)) * MathF.Exp(-t * 11f)
        * (0.75f + 0.25f * Sine(28f, t));

    private static float Thud(float t, int i)
    {
        // Falling pitch for the body of the knock, hashed noise for its crack.
        float hz = 110f * MathF.Exp(-t * 5f) + 38f;
        float body = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 7f);
        uint h = unchecked((uint)i * 2654435761u);
        h ^= h >> 15;
        h = unchecked(h * 2246822519u);
        h ^= h >> 13;
        float noise = (h / (float)uint.MaxValue * 2f - 1f) * MathF.Exp(-t * 30f);
        return 0.8f * body + 0.35f * noise;
    }
}
