/*
 * Checks that the music clip depends on the host's audio output: with none, a named but empty clip
 * is there without waiting, and with one, even Stream.Null, the test waits for the tune at its
 * full length.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Scenes;

namespace Velmora.Tests.Scenes;

public sealed class MusicTrackTests
{
    private static HeadlessHost Host(Stream? audioOut)
    {
        var log = new Log { ToConsole = false };
        return new HeadlessHost(log, new SettingsStore(null, log, false), audioOut: audioOut);
    }

    [Fact]
    public void WithNoListener_TheMusicIsASilentClipUnderTheTunesName_ReadyAtOnce()
    {
        using HeadlessHost host = Host(audioOut: null);

        SoundClip? clip = MusicTrack.Of(host.Game).Clip;

        Assert.NotNull(clip);
        Assert.Equal(BackgroundTune.ClipName, clip.Name);
        Assert.Empty(clip.Samples);
    }

    [Fact]
    public void WithAnAudioFile_TheMusicIsTheRenderedTune()
    {
        using HeadlessHost host = Host(audioOut: Stream.Null);

        SoundClip clip = MusicTrack.Of(host.Game).WaitUntilReady();

        Assert.Equal(BackgroundTune.ClipName, clip.Name);
        Assert.Equal(BackgroundTune.Length, clip.Samples.Length);
        // A buffer of zeros would pass the length check too, so one other sample shows that sound
        // was rendered.
        Assert.Contains(clip.Samples, s => s != 0f);
    }
}
