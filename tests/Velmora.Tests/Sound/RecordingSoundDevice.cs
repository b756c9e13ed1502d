using Velmora.Engine.Sound;

namespace Velmora.Tests.Sound;

/// <summary>
/// A silent device that keeps every voice it was asked for: its clip, volume, whether it still plays and whether
/// it is held, and the global pause. One-shots play until stopped, so a held effect can be seen coming back.
/// </summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly List<Voice> _voices = new();

    /// <summary>False, so the game's tune is the silent stand-in and no render is waited for.</summary>
    public bool Available => false;

    public bool Paused { get; private set; }

    /// <summary>Every voice started, in order; a voice's handle is its index.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>The voices that sound now: playing, not held, and the device not paused.</summary>
    public IEnumerable<Voice> Audible => Paused ? [] : _voices.Where(v => v.Playing && !v.Held);

    public int Play(SoundClip clip, float volume, bool loop)
    {
        _voices.Add(new Voice(_voices.Count, clip.Name, volume, loop));
        return _voices.Count - 1;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public void Stop(int voice)
    {
        if (Live(voice) is { } v)
        {
            v.Playing = false;
            v.Held = false;
        }
    }

    public bool IsPlaying(int voice) => Live(voice) != null;

    public void SetPaused(bool paused) => Paused = paused;

    public void SetVoiceHeld(int voice, bool held)
    {
        if (Live(voice) is { } v)
        {
            v.Held = held;
        }
    }

    public void Update()
    {
    }

    private Voice? Live(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice].Playing ? _voices[voice] : null;

    public sealed class Voice(int handle, string clip, float startVolume, bool loop)
    {
        public int Handle { get; } = handle;

        public string Clip { get; } = clip;

        /// <summary>The volume it was started at.</summary>
        public float StartVolume { get; } = startVolume;

        public float Volume { get; set; } = startVolume;

        public bool Loop { get; } = loop;

        public bool Playing { get; set; } = true;

        public bool Held { get; set; }

        public override string ToString() => Clip + "@" + StartVolume.ToString(System.Globalization.CultureInfo.InvariantCulture) + (Loop ? " (loop)" : string.Empty);
    }
}
