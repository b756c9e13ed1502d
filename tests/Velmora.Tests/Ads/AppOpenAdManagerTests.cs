/*
 * Checks the life of an app open ad: load, expiry, showing, and replacement after it closes or
 * fails to present. The manager is obtained per game through AppOpenAdManager.Instance, and the
 * scene's entry has already started a load, which FillAppOpen completes and FailAppOpen fails. The
 * tests then raise the ad's events on the fake and compare the manager's state, log lines and
 * number of loads.
 */
using Velmora.Ads;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ads;

[Collection(GamePlayCollection.Name)]
public sealed class AppOpenAdManagerTests
{
    /// <summary>
    /// The limit itself is excluded: 239 minutes is still available, 240 minutes, exactly four
    /// hours, is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(239, true)]
    [InlineData(240, false)]
    [InlineData(600, false)]
    public void AnAdIsAvailable_ForStrictlyLessThanFourHoursAfterItLoaded(int minutes, bool available)
    {
        using var f = new GamePlayFixture();
        AppOpenAdManager m = AppOpenAdManager.Instance(f.Game);
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        Assert.Contains("App open ad loaded", f.LogLines);

        // Age is judged by the UTC clock, so advancing it is enough and no frames are stepped.
        f.UtcClock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(available, m.IsAdAvailable);
        m.ShowAdIfAvailable();
        Assert.Equal(available ? 1 : 0, ad.ShowCount);
    }

    [Fact]
    public void WhileOneShows_ShowAdIfAvailableDoesNothing_AndAClosedAdIsReplacedByANewLoad()
    {
        using var f = new GamePlayFixture();
        AppOpenAdManager m = AppOpenAdManager.Instance(f.Game);
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        m.ShowAdIfAvailable();
        // Showing only asks for the ad; Present plays the network's answer, after which
        // isShowingAd blocks another show.
        ad.Present();
        Assert.True(m.isShowingAd);
        m.ShowAdIfAvailable();
        Assert.Equal(1, ad.ShowCount);

        int loads = f.Units.AppOpenLoads.Count;
        ad.Dismiss();
        Assert.Null(m.ad);
        Assert.False(m.isShowingAd);
        Assert.Equal(loads + 1, f.Units.AppOpenLoads.Count);
        // The replacement has been requested but not delivered, so no ad is available until
        // FillAppOpen answers that load.
        Assert.False(m.IsAdAvailable);

        FakeAppOpenAd next = f.Units.FillAppOpen();
        Assert.True(m.IsAdAvailable);
        Assert.Same(next, m.ad);
        Assert.Equal(["Displayed app open ad", "Closed app open ad", "App open ad loaded"], f.LogLines.Where(static l => l.Contains("app open ad", StringComparison.OrdinalIgnoreCase)).TakeLast(3));
    }

    [Fact]
    public void EventLines_KeepTheirFormat_ThePaidLineWithoutAClosingParenthesis()
    {
        using var f = new GamePlayFixture();
        AppOpenAdManager m = AppOpenAdManager.Instance(f.Game);
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        m.ShowAdIfAvailable();
        ad.Impression();
        ad.Paid("USD", 9_123_456_789_012L);
        int loads = f.Units.AppOpenLoads.Count;
        ad.FailPresent("busy");

        Assert.Contains("Recorded ad impression", f.LogLines);
        // Contains compares whole log lines here, so the expected text must match to the last
        // character.
        Assert.Contains("Received paid event. (currency: USD, value: 9123456789012", f.LogLines);
        Assert.Contains("Failed to present the ad (reason: busy)", f.LogLines);
        Assert.Null(m.ad);
        // An ad that could not show is replaced by a new load, as a closed one is.
        Assert.Equal(loads + 1, f.Units.AppOpenLoads.Count);
    }

    [Fact]
    public void AFailedLoad_KeepsThePreviousAd_AndIsNotRetried()
    {
        using var f = new GamePlayFixture();
        AppOpenAdManager m = AppOpenAdManager.Instance(f.Game);
        FakeAppOpenAd ad = f.Units.FillAppOpen();
        // A second load is started while a filled ad is held, and its failure must leave that ad
        // in place.
        m.LoadAd();
        int loads = f.Units.AppOpenLoads.Count;
        f.Units.FailAppOpen("No fill.");
        // Two minutes cover the longest delay the other ads' backoff uses, so a retry on that
        // schedule would be counted.
        f.RunUnscaled(120);

        Assert.Contains("Failed to load the ad. (reason: No fill.)", f.LogLines);
        Assert.Same(ad, m.ad);
        Assert.Equal(loads, f.Units.AppOpenLoads.Count);
        Assert.Same(m, AppOpenAdManager.Instance(f.Game));
    }
}
