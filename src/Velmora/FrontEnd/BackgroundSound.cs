using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.Run;
using Velmora.Scenes;

namespace Velmora.FrontEnd;

/// <summary>
/// The long-lived music object: one for the whole game, surviving scene loads; sets the first-run volumes and
/// plays the music at "GameMusic", applied every frame.
/// </summary>
public sealed class BackgroundSound : Behaviour
{
    /// <summary>The tag of the music object.</summary>
    public const string Tag = "Background";

    private SoundPlayer? _player;
    private StoredVolumes? _volumes;

    /// <summary>A later copy (brought by a scene load) hides and removes itself; the first one is kept across loads.</summary>
    public override void OnCreate() => Owner.KeepAcrossLoadsUnlessTagTaken();

    public override void OnEnter()
    {
        if (Store.GetInt(StoredKeys.MusicTest) == 0)
        {
            Store.SetFloat(StoredKeys.GameMusic, StoredVolumes.FirstRun);
        }

        if (Store.GetInt(StoredKeys.SoundTest) == 0)
        {
            Store.SetFloat(StoredKeys.GameSound, StoredVolumes.FirstRun);
        }

        _player = Owner.Get<SoundPlayer>();
        _volumes = StoredVolumes.Of(Game);
    }

    public override void OnFrame()
    {
        if (_player == null)
        {
            return;
        }

        // The tune is rendered off the frame loop; the player starts in the first frame after it is ready.
        _player.Clip ??= MusicTrack.Of(Game).Clip;
        _player.Volume = _volumes!.Music;
    }
}
