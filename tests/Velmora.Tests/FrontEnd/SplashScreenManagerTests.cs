/*
 * Starts the game at its default scene, the splash, and follows it through the ads scene into the
 * gameplay scene. The tests step frames until the scene name changes and check what happened on
 * the way: the log line about screen sleep, the moment of the app-open ad, and music that plays
 * across the loads.
 */
using Velmora.FrontEnd;
using Velmora.Scenes;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.FrontEnd;

[Collection(GamePlayCollection.Name)]
public sealed class SplashScreenManagerTests
{
    [Fact]
    public void APlainStart_OpensTheSplash_WhichKeepsTheDisplayAwakeWithTheDesktopsOneLine()
    {
        Assert.Equal(SplashScene.Name, VelmoraApp.DefaultScene);
        using var f = new GamePlayFixture(scene: VelmoraApp.DefaultScene);

        Assert.Equal(SplashScene.Name, f.Scene.Name);
        Assert.Equal(1, f.LogLines.Count(l => l.StartsWith("screen sleep:", StringComparison.Ordinal)));
        Assert.NotNull(f.Scene.FindTagged(BackgroundSound.Tag));
        Assert.NotNull(f.Scene.FindTagged(SoundManager.Tag));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdsScene_Loads6Point5SecondsAfterTheSplash_RightAfterTheAppOpenOffer_WithOrWithoutAnAd(bool adReady)
    {
        using var f = new GamePlayFixture(scene: VelmoraApp.DefaultScene);
        FakeAppOpenAd? ad = adReady ? f.Units.FillAppOpen() : null;
        // Stays -1 if no load happens within 8 seconds, so the range check fails instead of the
        // loop running on.
        double loadedAt = -1;
        while (f.Time < 8)
        {
            // Read before the step, so it tells whether the ad was shown in an earlier frame.
            // Without an ad the comparison with null is false.
            bool shownBefore = ad?.ShowCount > 0;
            f.Step();
            if (f.Scene.Name == SplashScreenManager.NextScene)
            {
                loadedAt = f.Time;
                // Offered in the very frame that ends the wait, before the load at its end.
                Assert.False(shownBefore);
                break;
            }
        }

        // Allows a frame and a half at 60 per second, because the wait ends on a whole frame: 6.5
        // to 6.525.
        Assert.InRange(loadedAt, SplashScreenManager.WaitTime, SplashScreenManager.WaitTime + 1.5 / 60);
        Assert.Equal(adReady ? 1 : 0, ad?.ShowCount ?? 0);
    }

    [Fact]
    public void Music_StartedOnTheSplash_PlaysOnThroughTheAdsSceneIntoTheGame()
    {
        using var f = new GamePlayFixture(scene: VelmoraApp.DefaultScene);
        f.RunUntil(() => f.Scene.Name == SplashScreenManager.NextScene);
        f.Step();
        f.Click("SkipButton");
        f.Step();

        Assert.Equal("RunnerGamePlay", f.Scene.Name);
        Assert.Equal(1, f.Scene.CountTagged(BackgroundSound.Tag));
        Assert.Equal(1, f.Scene.CountTagged(SoundManager.Tag));
        // One start over three scenes; a restart after either load would make it more.
        Assert.Equal(1, f.Played(GamePlayFixture.TestTune.Name));
    }
}
