/*
 * Runs the gameplay scene in a GamePlayFixture and checks what the music and effect players do
 * with the stored volumes. Settings are either seeded before the scene starts or changed while it
 * runs, then frames are stepped and the players, the log or the written audio are read. Other
 * tests load the scene again to see that the first music and effect objects live on, and measure
 * the memory used per frame. The fixture is built anew in each test that needs a game.
 */
using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.FrontEnd;
using Velmora.Run;
using Velmora.Tests.Scenes;
using Velmora.Tests.Sound;

namespace Velmora.Tests.FrontEnd;

[Collection(GamePlayCollection.Name)]
public sealed class BackgroundSoundTests
{
    /// <summary>
    /// Searches by tag again on each call, so after a load it gives the object that holds the tag
    /// then.
    /// </summary>
    private static SoundPlayer Music(GamePlayFixture f) => f.Scene.FindTagged(BackgroundSound.Tag)!.Get<SoundPlayer>()!;

    [Fact]
    public void FirstRun_SetsBothVolumesToHalf_AndPlaysTheMusicAtIt()
    {
        using var f = new GamePlayFixture();

        Assert.Equal(0.5f, f.Settings.GetFloat(StoredKeys.GameMusic));
        Assert.Equal(0.5f, f.Settings.GetFloat(StoredKeys.GameSound));
        // The flag stays 0 because a first-run default does not count as a volume the player
        // chose.
        Assert.Equal(0, f.Settings.GetInt(StoredKeys.MusicTest));
        Assert.True(Music(f).IsPlaying);
        Assert.Equal(0.5f, Music(f).Volume);
        Assert.Equal(1, f.Played(GamePlayFixture.TestTune.Name));
    }

    [Fact]
    public void StoredVolumes_AreAppliedToBothPlayersEveryFrame()
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            // With these flags at 0 the stored volumes would be held at half, and the changes
            // below would not be heard.
            s.SetInt(StoredKeys.MusicTest, 1);
            s.SetInt(StoredKeys.SoundTest, 1);
        });
        SoundPlayer effects = f.Scene.FindTagged(SoundManager.Tag)!.Get<SoundPlayer>()!;

        f.Settings.SetFloat(StoredKeys.GameMusic, 0.3f);
        f.Settings.SetFloat(StoredKeys.GameSound, 0.7f);
        f.Step();
        Assert.Equal(0.3f, Music(f).Volume);
        Assert.Equal(0.7f, effects.Volume);

        // A second change shows that the setting is read again after it was first applied.
        f.Settings.SetFloat(StoredKeys.GameMusic, 0.1f);
        f.Step();
        Assert.Equal(0.1f, Music(f).Volume);
    }

    [Fact]
    public void ASecondMusicObject_BroughtByALoad_RemovesItself_AndTheFirstPlaysOnWithoutARestart()
    {
        using var f = new GamePlayFixture();
        SceneObject music = f.Scene.FindTagged(BackgroundSound.Tag)!;
        SceneObject effects = f.Scene.FindTagged(SoundManager.Tag)!;
        f.Step(30);

        f.Game.Scenes.Load(RunnerGameManager.GamePlaySceneName);
        f.Step(30);

        Assert.Equal(1, f.Scene.CountTagged(BackgroundSound.Tag));
        Assert.Equal(1, f.Scene.CountTagged(SoundManager.Tag));
        // Counting one object is not enough: the newcomer could have replaced the old one, which
        // would restart the tune.
        Assert.Same(music, f.Scene.FindTagged(BackgroundSound.Tag));
        Assert.Same(effects, f.Scene.FindTagged(SoundManager.Tag));
        Assert.True(music.Get<SoundPlayer>()!.IsPlaying);
        Assert.Equal(1, f.Played(GamePlayFixture.TestTune.Name));
        // Counts by name, so a duplicate left in the scene without its tag would show up too.
        Assert.Equal(2, f.CountNamed("BackgroundSound") + f.CountNamed("SoundManager"));
    }

    [Fact]
    public void PlayingMusic_IntoTheAudioFile_AllocatesNothingPerFrame()
    {
        // Stream.Null drops the bytes, so a growing buffer does not add to the count.
        using var f = new GamePlayFixture(audioOut: Stream.Null);
        // Lets one-time work such as compilation and first buffers happen before counting starts.
        f.RunSeconds(1f);

        long before = ThreadAllocations.Start();
        f.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Music(f).IsPlaying);
        // The limit is about 2 bytes a frame. Even one smallest object of 24 bytes per frame would
        // come to 5760.
        Assert.True(allocated < 512, allocated + " bytes in 240 frames");
    }

    [Theory]
    [InlineData(-3f, 0f, 1)]
    [InlineData(7f, 1f, 1)]
    // The ends of the range are volumes like any other.
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 1f, 0)]
    public void DamagedVolume_CountsAsTheNearestInRange_WithOneLogLine(float stored, float played, int lines)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            s.SetInt(StoredKeys.MusicTest, 1);
            s.SetFloat(StoredKeys.GameMusic, stored);
            s.SetInt(StoredKeys.SoundTest, 1);
            s.SetFloat(StoredKeys.GameSound, stored);
        });
        SceneObject effects = f.Scene.FindTagged(SoundManager.Tag)!;
        // Twenty frames, so a warning repeated per frame would give more than the one expected
        // line.
        f.Step(20);

        Assert.Equal(played, Music(f).Volume);
        Assert.Equal(played, effects.Get<SoundPlayer>()!.Volume);
        Assert.Equal(lines, f.LogLines.Count(l => l.StartsWith("stored \"GameMusic\"", StringComparison.Ordinal)));
        Assert.Equal(lines, f.LogLines.Count(l => l.StartsWith("stored \"GameSound\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AClickCopy_PlaysAtTheStoredSoundVolume_FromItsFirstSample(float sound)
    {
        var wav = new MemoryStream();
        using var f = new GamePlayFixture(audioOut: wav, stored: s =>
        {
            s.SetInt(StoredKeys.MusicTest, 1);
            s.SetFloat(StoredKeys.GameMusic, 0f);
            s.SetInt(StoredKeys.SoundTest, 1);
            s.SetFloat(StoredKeys.GameSound, sound);
        });
        f.RunSeconds(0.5f);
        // Splits the recording in two: silence up to here, the click after it.
        double before = f.Game.Clock.UnscaledTime;

        f.Click("SettingsButton");
        // Read straight after the click, while the copy is in the scene.
        float clipPeak = f.Named("ButtonClick").Get<SoundPlayer>()!.Clip!.Samples.Max(MathF.Abs);
        f.RunSeconds(0.5f);

        Assert.Equal(0f, new WavSamples(wav).Peak(0, before));
        // The peak covers the whole window, so a copy that began at full volume and was turned
        // down a frame later would fail: at 0.4 the loudest sample must be 0.4 of the clip's own
        // peak.
        Assert.Equal(clipPeak * sound, new WavSamples(wav).Peak(before, f.Game.Clock.UnscaledTime), 3);
    }

    [Fact]
    public void StoredVolumes_InRange_TakesTheNearestAndCountsNotANumberAsTheFirstRunVolume()
    {
        Assert.Equal(0f, StoredVolumes.InRange(float.NegativeInfinity));
        Assert.Equal(1f, StoredVolumes.InRange(float.PositiveInfinity));
        // NaN compares false with both bounds, so a plain clamp would let it through; it has to be
        // caught on its own.
        Assert.Equal(0.5f, StoredVolumes.InRange(float.NaN));
        Assert.Equal(0.25f, StoredVolumes.InRange(0.25f));
    }

    [Theory]
    [InlineData("playButtonClick", "ButtonClick")]
    [InlineData("playDia", "DialogPop")]
    [InlineData("playCoin", "CoinSound")]
    [InlineData("playDiamond", "DiamondSound")]
    [InlineData("playHeart", "HeartSound")]
    public void SoundManager_PlaysEachClipOnce_OverTheMusic(string method, string clip)
    {
        using var f = new GamePlayFixture();
        SoundManager sm = f.Scene.Find<SoundManager>()!;

        // The methods are found by name and must stay public and without parameters. After a
        // rename GetMethod returns null and the case fails at run time, not when compiling.
        typeof(SoundManager).GetMethod(method)!.Invoke(sm, null);

        Assert.Equal(1, f.Played(clip));
        Assert.True(Music(f).IsPlaying);
    }
}
