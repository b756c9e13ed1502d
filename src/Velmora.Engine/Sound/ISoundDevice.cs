namespace Velmora.Engine.Sound;

/// <summary>Where sound goes: raylib's audio on the desktop, nothing when headless or without a sound card.</summary>
public interface ISoundDevice
{
    /// <summary>False when no device could be opened; every other call is then a no-op.</summary>
    bool Available { get; }

    /// <summary>Starts a voice and returns its handle, or -1 when nothing plays.</summary>
    int Play(SoundClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Pauses or resumes every voice.</summary>
    void SetPaused(bool paused);

    /// <summary>
    /// Holds one voice silent where it is, or lets it go on, apart from the global pause: a game that waits while
    /// another plays on the same device keeps its music's place.
    /// </summary>
    void SetVoiceHeld(int voice, bool held);

    /// <summary>Called once per frame (streams looping music).</summary>
    void Update();
}
