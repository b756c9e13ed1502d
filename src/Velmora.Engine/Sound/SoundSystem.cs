namespace Velmora.Engine.Sound;

/// <summary>The game's side of sound: the device, and the global pause every player obeys.</summary>
public sealed class SoundSystem
{
    private bool _paused;

    public SoundSystem(ISoundDevice device)
    {
        Device = device;
    }

    public ISoundDevice Device { get; }

    /// <summary>The global sound pause: true silences every voice until it is switched off.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value != _paused)
            {
                _paused = value;
                Device.SetPaused(value);
            }
        }
    }
}
