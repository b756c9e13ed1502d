/*
 * Feeds WindowEvents one reading of the window per frame and checks how the game reacts. Lost
 * focus alone makes the game stand still, whereas a minimised or hidden window counts as leaving
 * the app: OnAppPause is called, and the return offers an app-open ad. PauseProbe sits in the
 * scene and notes the hook's values, and the fake ad counts its shows.
 */
using Velmora.Ads;
using Velmora.Engine.Hosting;
using Velmora.Engine.Scenes;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Hosting;

[Collection(GamePlayCollection.Name)]
public sealed class WindowEventsTests
{
    // One reading a frame: F focused, u unfocused, m minimised, h hidden (both unfocused).
    [Theory]
    [InlineData("F u F u F u F", 0)]
    [InlineData("F m F", 1)]
    [InlineData("F h F", 1)]
    [InlineData("F m m m u u F", 1)]
    [InlineData("F u F m F u F m F", 2)]
    [InlineData("u u u u", 0)]
    [InlineData("u m u", 1)]
    public void OnlyMinimiseOrHide_LeavesTheApp_AndEachRestoreOffersTheAppOpenAd(string readings, int returns)
    {
        using var f = new GamePlayFixture();
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        var pauses = new List<bool>();
        f.Scene.Create("Probe").Add(new PauseProbe(pauses));
        f.Step();
        var window = new WindowEvents(f.Game);

        foreach (string r in readings.Split(' '))
        {
            // A "u" leaves all three flags false: unfocused, but still on screen.
            window.Update(focused: r == "F", minimised: r == "m", hidden: r == "h");
            f.Step();
        }

        // A return adds one true and one false. "F m m m u u F" must give a single pair, however
        // many readings the absence lasts.
        Assert.Equal(Enumerable.Repeat(new[] { true, false }, returns).SelectMany(static p => p), pauses);
        Assert.Equal(returns, ad.ShowCount);
    }

    [Fact]
    public void AFocusLoss_StandsGameTimeAndSoundStill_UntilFocusReturns_WithNoPauseHooks()
    {
        using var f = new GamePlayFixture();
        var pauses = new List<bool>();
        f.Scene.Create("Probe").Add(new PauseProbe(pauses));
        f.Play();
        f.Step(5);
        var window = new WindowEvents(f.Game);
        window.Update(focused: true, minimised: false, hidden: false);
        double time = f.Time;

        Assert.False(window.Update(focused: false, minimised: false, hidden: false));
        Assert.True(window.Still);
        f.Step(30);
        // Exact equality is meant: 30 steps must add nothing at all to the time.
        Assert.Equal(time, f.Time);

        Assert.True(window.Update(focused: true, minimised: false, hidden: false));
        Assert.False(window.Still);
        f.Step();
        Assert.True(f.Time > time);
        Assert.Empty(pauses);
    }

    private sealed class PauseProbe(List<bool> into) : Behaviour
    {
        public override void OnAppPause(bool paused) => into.Add(paused);
    }
}
