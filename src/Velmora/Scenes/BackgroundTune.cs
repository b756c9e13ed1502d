using System.Globalization;
using System.Runtime.CompilerServices;
using Velmora.Engine.Sound;

namespace Velmora.Scenes;

/// <summary>
/// The game's music: a bright 16-bar tune in C major at 120 beats a minute (32 s before it repeats) for lead,
/// plucked chords, a soft pad, bass and drums, rendered into one looping clip.
/// </summary>
/// <remarks>
/// Every note is rendered with a smooth start and end and added round the clip's end, so a tail that rings past
/// the last bar lands at the start: the loop is seamless and the clip has no click where it repeats.
/// Rendering takes a fraction of a second and is meant to run once, off the frame loop.
/// </remarks>
public static class BackgroundTune
{
    public const int Rate = 44100;
    public const int Bpm = 120;
    public const int Bars = 16;
    public const string ClipName = "BackgroundMusic";

    private const int BeatsPerBar = 4;
    private const int Layers = 3;
    private const double SecondsPerBeat = 60.0 / Bpm;

    /// <summary>The chords, one a bar: (root of the bass, chord tones in the pad's and the arpeggio's octave).</summary>
    private static readonly (int Bass, int[] Tones)[] Chords = Progression("C G Am F C G F G F G Em Am F G C G");

    /// <summary>The melody, one group a bar: note names with octave, or r for a rest, each with its length in beats.</summary>
    private static readonly string[] Melody =
    [
        "E5 1, G5 .5, E5 .5, C5 1, D5 .5, E5 .5",
        "D5 1, B4 .5, D5 .5, G5 1.5, r .5",
        "C5 1, E5 .5, A5 .5, G5 1, E5 1",
        "F5 1.5, E5 .5, D5 1, C5 1",
        "E5 .5, E5 .5, G5 1, C6 1, G5 1",
        "B5 1, A5 .5, G5 .5, D5 2",
        "A5 1, G5 .5, F5 .5, E5 1, F5 1",
        "D5 1, E5 .5, F5 .5, G5 2",
        "A5 1.5, G5 .5, F5 1, A5 1",
        "G5 1.5, F5 .5, D5 1, B4 1",
        "E5 1, G5 1, B5 1, G5 1",
        "A5 2, C6 1, A5 1",
        "F5 .5, G5 .5, A5 1, C6 1, A5 1",
        "G5 .5, A5 .5, B5 1, D6 1, B5 1",
        "C6 2, G5 1, E5 1",
        "D5 1, G4 .5, B4 .5, D5 1, r 1",
    ];

    /// <summary>Length of one pass of the tune in samples.</summary>
    public static int Length => (int)Math.Round(Bars * BeatsPerBar * SecondsPerBeat * Rate);

    /// <summary>Renders the whole tune, peak-normalised, as a looping clip.</summary>
    public static SoundClip Render()
    {
        // Each bar of each layer is rendered on its own into a short buffer (the bar and the tails ringing past
        // it), side by side on the thread pool, then added in at the bar's place round the loop. The pieces go in
        // waves through a few reused buffers, added in piece order so the sum is the same as all at once; keeping
        // every piece alive at once took about 25 MB.
        int barSamples = SampleAt(BeatsPerBar);
        int pieceSamples = barSamples + Rate;
        int pieceCount = Bars * Layers;
        int wave = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var buffers = new float[wave][];
        for (int i = 0; i < wave; i++)
        {
            buffers[i] = new float[pieceSamples];
        }

        var mix = new float[Length];
        for (int first = 0; first < pieceCount; first += wave)
        {
            int count = Math.Min(wave, pieceCount - first);
            Parallel.For(0, count, slot =>
            {
                int piece = first + slot;
                int bar = piece / Layers;
                float[] buffer = buffers[slot];
                Array.Clear(buffer);
                switch (piece % Layers)
                {
                    case 0:
                        RenderMelodyBar(buffer, bar, 0);
                        break;
                    case 1:
                        RenderChordBar(buffer, Chords[bar], 0);
                        break;
                    default:
                        RenderDrumBar(buffer, bar, 0);
                        break;
                }
            });

            for (int slot = 0; slot < count; slot++)
            {
                int at = (first + slot) / Layers * barSamples;
                float[] p = buffers[slot];
                for (int i = 0; i < p.Length; i++)
                {
                    mix[(at + i) % mix.Length] += p[i];
                }
            }
        }

        Normalise(mix, 0.85f);
        return new SoundClip(ClipName, mix, Rate);
    }

    private static void RenderMelodyBar(float[] buffer, int bar, double start)
    {
        double beat = start;
        foreach (string part in Melody[bar].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] nl = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double length = double.Parse(nl[1], CultureInfo.InvariantCulture);
            if (nl[0] != "r")
            {
                Lead(buffer, beat, length, Frequency(Midi(nl[0])));
            }

            beat += length;
        }

        if (Math.Abs(beat - start - BeatsPerBar) > 1e-9)
        {
            throw new InvalidOperationException("bar " + (bar + 1).ToString(CultureInfo.InvariantCulture) + " of the melody is not four beats long");
        }
    }

    private static void RenderChordBar(float[] buffer, (int Bass, int[] Tones) chord, double start)
    {
        int[] t = chord.Tones;
        foreach (int tone in t)
        {
            Pad(buffer, start, BeatsPerBar, Frequency(tone));
        }

        // Up and down the chord in eighths.
        int[] arp = [t[0], t[1], t[2], t[0] + 12, t[2], t[1], t[0] + 12, t[2]];
        for (int i = 0; i < arp.Length; i++)
        {
            Pluck(buffer, start + i * 0.5, Frequency(arp[i]), i % 2 == 0 ? 1f : 0.75f);
        }

        int root = chord.Bass;
        int fifth = root + 7;
        (double At, int Note, double Length)[] bass =
        [
            (0, root, 0.8), (1, root + 12, 0.45), (1.5, fifth, 0.45), (2, root, 0.8), (3, fifth, 0.45), (3.5, root + 12, 0.45),
        ];
        foreach ((double at, int note, double length) in bass)
        {
            Bass(buffer, start + at, length, Frequency(note));
        }
    }

    private static void RenderDrumBar(float[] buffer, int bar, double start)
    {
        Kick(buffer, start);
        Kick(buffer, start + 2);
        if (bar % 2 == 1)
        {
            Kick(buffer, start + 2.5);
        }

        Snare(buffer, start + 1, bar * 16 + 1);
        Snare(buffer, start + 3, bar * 16 + 3);
        for (int i = 0; i < 8; i++)
        {
            Hat(buffer, start + i * 0.5, bar * 16 + 4 + i, i % 2 == 1 ? 1f : 0.55f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Lead(float[] buffer, double beat, double lengthBeats, double hz)
    {
        double held = lengthBeats * SecondsPerBeat * 0.92;
        const double release = 0.09;
        int n = Samples(held + release);
        int at = SampleAt(beat);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // A gentle vibrato once the note has settled.
            double vib = t > 0.15 ? 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) : 1;
            phase += 2 * Math.PI * hz * vib / Rate;
            double env = Attack(t, 0.012) * (0.72 + 0.28 * Math.Exp(-t / 0.12)) * Release(t, held, release);
            double sn = Math.Sin(phase);
            double v = sn + 0.35 * 2 * sn * Math.Cos(phase) + 0.12 * (3 * sn - 4 * sn * sn * sn);
            Add(buffer, at + i, 0.2 * env * v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(float[] buffer, double beat, double hz, float velocity)
    {
        const double seconds = 0.5;
        int n = Samples(seconds);
        int at = SampleAt(beat);
        double w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Attack(t, 0.004) * Math.Exp(-t / 0.16) * Release(t, seconds - 0.05, 0.05);
            double sn = Math.Sin(w * i);
            double cs = Math.Cos(w * i);
            double s2 = 2 * sn * cs;
            // sin 3p and sin 4p from sin p and cos p: one pair of calls a sample instead of four.
            double v = sn + 0.5 * s2 + 0.22 * (3 * sn - 4 * sn * sn * sn) + 0.1 * (2 * s2 * (1 - 2 * sn * sn));
            Add(buffer, at + i, 0.075 * velocity * env * v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(float[] buffer, double beat, double lengthBeats, double hz)
    {
        double held = lengthBeats * SecondsPerBeat;
        const double release = 0.35;
        int n = Samples(held + release);
        int at = SampleAt(beat);
        double w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Attack(t, 0.25) * Release(t, held, release);
            double p = w * i;
            double sn = Math.Sin(p);
            // Two slightly detuned partials give the pad its slow shimmer.
            double v = sn + 0.6 * Math.Sin(p * 1.003) + 0.2 * 2 * sn * Math.Cos(p);
            Add(buffer, at + i, 0.03 * env * v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(float[] buffer, double beat, double lengthBeats, double hz)
    {
        double held = lengthBeats * SecondsPerBeat;
        const double release = 0.04;
        int n = Samples(held + release);
        int at = SampleAt(beat);
        double w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Attack(t, 0.006) * (0.55 + 0.45 * Math.Exp(-t / 0.12)) * Release(t, held, release);
            double sn = Math.Sin(w * i);
            double v = sn + 0.4 * 2 * sn * Math.Cos(w * i) + 0.15 * (3 * sn - 4 * sn * sn * sn);
            Add(buffer, at + i, 0.2 * env * v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] buffer, double beat)
    {
        const double seconds = 0.3;
        int n = Samples(seconds);
        int at = SampleAt(beat);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double hz = 48 + 90 * Math.Exp(-t / 0.035);
            phase += 2 * Math.PI * hz / Rate;
            double env = Attack(t, 0.002) * Math.Exp(-t / 0.09) * Release(t, seconds - 0.03, 0.03);
            Add(buffer, at + i, 0.42 * env * Math.Sin(phase));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(float[] buffer, double beat, int seed)
    {
        const double seconds = 0.22;
        int n = Samples(seconds);
        int at = SampleAt(beat);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double env = Attack(t, 0.002) * Release(t, seconds - 0.03, 0.03);
            double body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.04);
            double noise = Noise(seed, i) * Math.Exp(-t / 0.055);
            Add(buffer, at + i, env * (0.08 * body + 0.11 * noise));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(float[] buffer, double beat, int seed, float velocity)
    {
        const double seconds = 0.06;
        int n = Samples(seconds);
        int at = SampleAt(beat);
        double last = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double noise = Noise(seed, i);
            // The difference of neighbouring samples keeps only the hiss.
            double hiss = noise - last;
            last = noise;
            double env = Attack(t, 0.001) * Math.Exp(-t / 0.018) * Release(t, seconds - 0.01, 0.01);
            Add(buffer, at + i, 0.03 * velocity * env * hiss);
        }
    }

    private static double Attack(double t, double seconds) => t >= seconds ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * t / seconds);

    /// <summary>1 while held, then a raised-cosine fall to exactly 0 over the release.</summary>
    private static double Release(double t, double held, double release)
    {
        if (t <= held)
        {
            return 1;
        }

        double x = (t - held) / release;
        return x >= 1 ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * x);
    }

    private static void Add(float[] buffer, int index, double v) => buffer[index % buffer.Length] += (float)v;

    private static int SampleAt(double beat) => (int)Math.Round(beat * SecondsPerBeat * Rate);

    private static int Samples(double seconds) => (int)Math.Ceiling(seconds * Rate);

    /// <summary>Repeatable white noise in [-1, 1] from a hit's seed and a sample index.</summary>
    private static double Noise(int seed, int i)
    {
        uint h = unchecked((uint)(seed * 374761393 + i * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return h / (double)uint.MaxValue * 2 - 1;
    }

    private static void Normalise(float[] buffer, float peak)
    {
        float most = 0f;
        foreach (float s in buffer)
        {
            most = MathF.Max(most, MathF.Abs(s));
        }

        if (most <= 0f)
        {
            return;
        }

        float k = peak / most;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    private static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A note name with its octave (C4 = 60; sharps as #).</summary>
    private static int Midi(string name)
    {
        int step = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException("not a note: " + name),
        };
        int i = 1;
        if (name[i] == '#')
        {
            step++;
            i++;
        }

        int octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + step;
    }

    private static (int Bass, int[] Tones)[] Progression(string chords)
    {
        string[] names = chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new (int, int[])[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            result[i] = names[i] switch
            {
                "C" => (48, [60, 64, 67]),
                "G" => (43, [55, 59, 62]),
                "Am" => (45, [57, 60, 64]),
                "F" => (41, [53, 57, 60]),
                "Em" => (40, [52, 55, 59]),
                _ => throw new FormatException("unknown chord " + names[i]),
            };
        }

        return result;
    }
}
