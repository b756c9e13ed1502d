using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;

namespace Velmora.FrontEnd;

/// <summary>Keeps a sound copy's player at its own level times "GameSound", from before it starts and every frame.</summary>
public sealed class EffectVolume : Behaviour
{
    private SoundPlayer? _player;
    private StoredVolumes? _volumes;

    /// <summary>The copy's own loudness, 0 to 1, scaled by the stored sound volume.</summary>
    public float Level { get; set; } = 1f;

    /// <summary>A copy starts playing in the frame it is made, before it enters: the level is set as it joins the scene.</summary>
    public override void OnCreate()
    {
        _player = Owner.Get<SoundPlayer>();
        _volumes = StoredVolumes.Of(Game);
        Apply();
    }

    public override void OnFrame() => Apply();

    private void Apply()
    {
        if (_player != null)
        {
            _player.Volume = Level * _volumes!.Sound;
        }
    }
}
