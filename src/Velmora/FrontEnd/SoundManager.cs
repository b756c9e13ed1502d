using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;

namespace Velmora.FrontEnd;

/// <summary>
/// The long-lived sound-effect object: one for the whole game, surviving scene loads; plays its clips once over
/// whatever already plays, at "GameSound", applied every frame.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The tag of the sound-effect object.</summary>
    public const string Tag = "SoundManager";

    public SoundClip? ButtonClick;
    public SoundClip? Dia;
    public SoundClip? Coin;
    public SoundClip? Diamond;
    public SoundClip? Heart;
    public SoundClip? NewBest;

    /// <summary>The sound player on this object, found when it enters the scene.</summary>
    public SoundPlayer? soundSource;

    private StoredVolumes? _volumes;

    /// <summary>A later copy (brought by a scene load) hides and removes itself; the first one is kept across loads.</summary>
    public override void OnCreate() => Owner.KeepAcrossLoadsUnlessTagTaken();

    public override void OnEnter()
    {
        soundSource = Owner.Get<SoundPlayer>();
        _volumes = StoredVolumes.Of(Game);
    }

    public override void OnFrame()
    {
        if (soundSource != null)
        {
            soundSource.Volume = _volumes!.Sound;
        }
    }

    public void playButtonClick() => Play(ButtonClick);

    public void playDia() => Play(Dia);

    public void playCoin() => Play(Coin);

    public void playDiamond() => Play(Diamond);

    public void playHeart() => Play(Heart);

    public void playNewBest() => Play(NewBest);

    private void Play(SoundClip? clip)
    {
        if (clip != null)
        {
            soundSource?.PlayOneShot(clip);
        }
    }
}
