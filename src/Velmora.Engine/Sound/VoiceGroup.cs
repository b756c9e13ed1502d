namespace Velmora.Engine.Sound;

/// <summary>
/// One game's voices on a device that may be shared: everything passes through, and the voices this game started
/// can be held where they are, or stopped, without touching another game's.
/// </summary>
/// <remarks>Used from the game thread only; keeps its handles in a list sized once, so playing allocates nothing.</remarks>
public sealed class VoiceGroup : ISoundDevice
{
    private const int MaxVoices = 256;

    private readonly ISoundDevice _inner;
    private readonly List<int> _voices = new(MaxVoices);
    private bool _held;

    public VoiceGroup(ISoundDevice inner)
    {
        _inner = inner;
    }

    public bool Available => _inner.Available;

    /// <summary>True holds every voice of this group silent where it is; false lets them go on.</summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (value == _held)
            {
                return;
            }

            _held = value;
            foreach (int voice in _voices)
            {
                _inner.SetVoiceHeld(voice, value);
            }
        }
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        int voice = _inner.Play(clip, volume, loop);
        if (voice < 0)
        {
            return voice;
        }

        if (_voices.Count == MaxVoices)
        {
            Prune();
        }

        if (_voices.Count < MaxVoices)
        {
            _voices.Add(voice);
        }

        if (_held)
        {
            _inner.SetVoiceHeld(voice, true);
        }

        return voice;
    }

    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

    public void Stop(int voice)
    {
        _inner.Stop(voice);
        _voices.Remove(voice);
    }

    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

    public void SetPaused(bool paused) => _inner.SetPaused(paused);

    public void SetVoiceHeld(int voice, bool held) => _inner.SetVoiceHeld(voice, held);

    public void Update() => _inner.Update();

    /// <summary>Stops every voice this group started (a game that leaves the device to another).</summary>
    public void StopAll()
    {
        foreach (int voice in _voices)
        {
            _inner.Stop(voice);
        }

        _voices.Clear();
    }

    /// <summary>Forgets the voices that have ended.</summary>
    private void Prune()
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_inner.IsPlaying(_voices[i]))
            {
                _voices[kept++] = _voices[i];
            }
        }

        _voices.RemoveRange(kept, _voices.Count - kept);
    }
}
