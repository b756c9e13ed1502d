namespace Velmora.Engine.Sound;

/// <summary>A silent device that records what was played (headless runs and tests).</summary>
public sealed class NullSoundDevice : ISoundDevice
{
    private readonly HashSet<int> _playing = new();
    private readonly HashSet<int> _held = new();
    private int _next;

    public bool Available => false;

    /// <summary>Names of the clips started, in order (while <see cref="RecordsPlayed"/>).</summary>
    public List<string> Played { get; } = new();

    /// <summary>Whether <see cref="Played"/> grows; a long headless session that nobody listens to keeps it off.</summary>
    public bool RecordsPlayed { get; init; } = true;

    public bool Paused { get; private set; }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (RecordsPlayed)
        {
            Played.Add(clip.Name);
        }

        if (!loop)
        {
            return -1;
        }

        _playing.Add(++_next);
        return _next;
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Stop(int voice)
    {
        _playing.Remove(voice);
        _held.Remove(voice);
    }

    public bool IsPlaying(int voice) => _playing.Contains(voice);

    public void SetPaused(bool paused) => Paused = paused;

    public void SetVoiceHeld(int voice, bool held)
    {
        if (held && _playing.Contains(voice))
        {
            _held.Add(voice);
        }
        else
        {
            _held.Remove(voice);
        }
    }

    /// <summary>Whether a playing voice is held (<see cref="SetVoiceHeld"/>).</summary>
    public bool IsHeld(int voice) => _held.Contains(voice);

    public void Update()
    {
    }
}
