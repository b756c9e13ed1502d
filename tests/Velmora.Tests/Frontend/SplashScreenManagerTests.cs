/*
 * Runs the app's default scene on a headless host at 60 frames a second and checks what the splash
 * does: it keeps the display awake, hands over to the next scene after its wait, and carries the
 * music across. The tests take a host from Splash, which has already loaded the scene, and step it
 * themselves, so the times compared are game clock times.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;
using Velmora.frontend;
using Velmora.platform;
using Velmora.scenes;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Frontend;

[Collection(GamePlayCollection.Name)]
public sealed class SplashScreenManagerTests
{
    private sealed class RecordingScreenSleep : IScreenSleep
    {
        public List<int> Timeouts { get; } = new();

        public void SetSleepTimeout(int seconds) => Timeouts.Add(seconds);
    }

    private static HeadlessHost Splash(out RecordingScreenSleep sleep, out List<string> lines)
    {
        var log = new Log { ToConsole = false };
        var l = new List<string>();
        log.AddSink(l.Add);
        lines = l;
        var host = new HeadlessHost(log, new SettingsStore(null, log, false), fps: 60f);
        // The tune and the sleep recorder go into the services before Install and LoadNow, so they
        // are in place when the scene is built and stepped.
        host.Game.Services.Set(MusicTrack.Of(GamePlayFixture.TestTune));
        sleep = new RecordingScreenSleep();
        host.Game.Services.Set<IScreenSleep>(sleep);
        VelmoraApp.Install(host.Game);
        if (!host.Game.Scenes.IsRegistered(SplashScreenManager.NextScene))
        {
            host.Game.Scenes.Register(SplashScreenManager.NextScene, AudioObjects.Build);
        }

        host.Game.Scenes.LoadNow(VelmoraApp.DefaultScene);
        return host;
    }

    [Fact]
    public void APlainStart_OpensTheSplash_WhichKeepsTheDisplayAwake()
    {
        using HeadlessHost host = Splash(out RecordingScreenSleep sleep, out _);
        host.Step();

        Assert.Equal(SplashScene.Name, host.Game.Scene.Name);
        Assert.Equal(new[] { IScreenSleep.NeverSleep }, sleep.Timeouts);
        Assert.NotNull(host.Game.Scene.FindTagged(BackgroundSound.Tag));
        Assert.NotNull(host.Game.Scene.FindTagged(SoundManager.Tag));
    }

    [Fact]
    public void AdsScene_Loads6Point5SecondsAfterTheSplashIsShown()
    {
        using HeadlessHost host = Splash(out _, out _);
        // Stays negative until the next scene is first seen, so a load that does not come within 8
        // seconds fails the range check.
        double loadedAt = -1;
        while (host.Game.Clock.Time < 8)
        {
            host.Step();
            if (loadedAt < 0 && host.Game.Scene.Name == SplashScreenManager.NextScene)
            {
                loadedAt = host.Game.Clock.Time;
            }
        }

        Assert.InRange(loadedAt, SplashScreenManager.WaitTime, SplashScreenManager.WaitTime + 1.5 / 60);
    }

    [Fact]
    public void Music_StartedOnTheSplash_PlaysOnIntoTheNextScene()
    {
        using HeadlessHost host = Splash(out _, out _);
        host.RunSeconds(8f);

        Assert.Equal(SplashScreenManager.NextScene, host.Game.Scene.Name);
        Assert.Equal(1, host.Game.Scene.CountTagged(BackgroundSound.Tag));
        // One play of the tune in the whole run means the scene change did not start it again.
        Assert.Single(host.SoundDevice.Played, GamePlayFixture.TestTune.Name);
    }
}
