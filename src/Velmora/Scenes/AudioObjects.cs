using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.FrontEnd;

namespace Velmora.Scenes;

/// <summary>The music object and the sound-effect object every scene holds; the first pair made lives on, later copies remove themselves.</summary>
public static class AudioObjects
{
    public static void Build(Scene scene)
    {
        SoundBank sounds = SoundBank.Of(scene.Game);
        SceneObject music = scene.Create("BackgroundSound", BackgroundSound.Tag);
        music.Add(new SoundPlayer { Loop = true, PlayOnEnter = true, Volume = StoredVolumes.FirstRun });
        music.Add(new BackgroundSound());

        SceneObject effects = scene.Create("SoundManager", SoundManager.Tag);
        effects.Add(new SoundPlayer { PlayOnEnter = false, Volume = StoredVolumes.FirstRun });
        effects.Add(new SoundManager
        {
            ButtonClick = sounds.Click,
            Dia = sounds.Pop,
            Coin = sounds.Coin,
            Diamond = sounds.Diamond,
            Heart = sounds.Heart,
            NewBest = sounds.NewBest,
        });
    }
}
