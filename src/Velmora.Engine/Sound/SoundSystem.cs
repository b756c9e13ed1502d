namespace Velmora.Engine.Sound;

/// <summary>The game's side of sound: the device, and the global pause every player obeys.</summary>
public sealed class SoundSystem
{
    private bool _paused;
    private bool _suspended;

    public SoundSystem(ISoundDevice device)
    {
        Voices = new VoiceGroup(device);
    }

    /// <summary>Where this game's sound goes: its own voices on the device, which it may share with another game.</summary>
    public ISoundDevice Device => Voices;

    /// <summary>This game's voices: held while another game plays on the same device, stopped when it leaves it.</summary>
    public VoiceGroup Voices { get; }

    /// <summary>The global sound pause: true silences every voice until it is switched off.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value != _paused)
            {
                _paused = value;
                Device.SetPaused(DevicePaused);
            }
        }
    }

    /// <summary>Another app is in front: every voice is held, whatever the game's own <see cref="Paused"/> says.</summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (value != _suspended)
            {
                _suspended = value;
                Device.SetPaused(DevicePaused);
            }
        }
    }

    /// <summary>Whether the device should be silent: the game's pause or another app in front.</summary>
    public bool DevicePaused => _paused || _suspended;
}
