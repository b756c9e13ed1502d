using Velmora.Engine.Scenes;

namespace Velmora.Engine.Sound;

/// <summary>Plays a clip from its object: once when it enters (a sound copy), or looping (music); volume may change every frame.</summary>
public sealed class SoundPlayer : Component
{
    private int _voice = -1;
    private float _appliedVolume = -1f;

    public SoundClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the object enters the scene.</summary>
    public bool PlayOnEnter { get; set; } = true;

    internal bool Started { get; set; }

    public bool IsPlaying => _voice >= 0 && Device?.IsPlaying(_voice) == true;

    private ISoundDevice? Device => Scene?.Game.Sound.Device;

    public void Play()
    {
        ISoundDevice? d = Device;
        if (d == null || Clip == null)
        {
            return;
        }

        Stop();
        _voice = d.Play(Clip, Math.Clamp(Volume, 0f, 1f), Loop);
        _appliedVolume = Volume;
        Started = true;
    }

    /// <summary>Plays another clip once at this player's volume, leaving the current one alone.</summary>
    public void PlayOneShot(SoundClip clip)
    {
        Device?.Play(clip, Math.Clamp(Volume, 0f, 1f), false);
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            Device?.Stop(_voice);
            _voice = -1;
        }
    }

    internal void Update()
    {
        if (!Started && PlayOnEnter && Owner.ActiveInHierarchy)
        {
            Play();
        }

        if (_voice >= 0 && Volume != _appliedVolume)
        {
            _appliedVolume = Volume;
            Device?.SetVolume(_voice, Math.Clamp(Volume, 0f, 1f));
        }
    }

    internal override void Attach(Scene scene) => scene.SoundPlayers.Add(this);

    internal override void Detach(Scene scene)
    {
        scene.Unlist(scene.SoundPlayers, this);
        if (Owner.Removed)
        {
            Stop();
        }
    }
}
