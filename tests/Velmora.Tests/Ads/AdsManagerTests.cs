/*
 * Checks how the ad manager picks between two ad sources, when it asks for new ads and what it
 * logs. GamePlayFixture enters a play scene with fake networks: unit ads appear in f.Units,
 * placement loads and shows are recorded in f.Placements. The tests get the manager through
 * Manager and then play the network's part themselves, calling FinishLoad, FailLoad, Close or a
 * listener method to deliver an answer. The unit ad is tried first and the placement is asked when
 * it is not loaded. Retry waits are measured in unscaled time with UnscaledUntil, which steps
 * frames until the expected request turns up.
 */
using Velmora.Ads;
using Velmora.Platform;
using Velmora.Platform.Ads;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ads;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so these tests do
/// not overlap with the others that carry this collection name.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class AdsManagerTests
{
    /// <summary>
    /// The ids serve as keys into the recorded loads and shows. Several expected log lines spell
    /// them out as literals, so a changed id has to be changed there too.
    /// </summary>
    private const string Interstitial = "Interstitial_Android";
    private const string Rewarded = "Rewarded_Android";

    [Fact]
    public void Entering_SetsThePauseSwitch_RequestsRewardedThenInterstitial_AndNoBanner()
    {
        using var f = new GamePlayFixture();
        Assert.True(f.Units.IosPause);
        // Assert.Single both checks that exactly one ad was made and returns it.
        FakeRewardedAd rewarded = Assert.Single(f.Units.Rewarded);
        FakeInterstitialAd inter = Assert.Single(f.Units.Interstitials);
        Assert.Equal(1, rewarded.LoadCount);
        Assert.Equal(1, inter.LoadCount);
        // Entering this scene makes no banner; the banner test has to call RequestBanner itself.
        Assert.Empty(f.Units.Banners);
        // With no failure handler attached, a failed rewarded load goes unanswered, which is why
        // the banner test below expects no retry of it.
        Assert.False(rewarded.HasFailedToLoadHandler);
        Assert.Equal(1, f.Placements.LoadsOf(Interstitial));
        Assert.Equal(1, f.Placements.LoadsOf(Rewarded));
        Assert.Equal(BuildSettings.AndroidGameId, f.Placements.GameId);
    }

    [Fact]
    public void ShowInterstitial_WithTheUnitInterstitialLoaded_ShowsIt_WithoutAskingThePlacements_AndRequestsANewOneOnClose()
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        FakeInterstitialAd first = f.Units.Interstitial;
        // The load must finish before the show: a unit interstitial that is not loaded would send
        // the request to the placement instead.
        first.FinishLoad();
        f.Step();

        m.ShowInterstitial();
        Assert.Equal(1, first.ShowCount);
        Assert.Empty(f.Placements.Shows);
        // A cleared isAd makes the next return from the background skip the app open ad.
        Assert.False(m.isAd);

        first.Open();
        first.Close();
        Assert.True(first.Destroyed);
        // Closing leads to a second ad object with a load of its own; the first one is destroyed,
        // not loaded again.
        Assert.Equal(2, f.Units.Interstitials.Count);
        Assert.Equal(1, f.Units.Interstitial.LoadCount);
        Assert.Equal(
            ["HandleInterstitialLoaded event received", "HandleInterstitialOpened event received", "HandleInterstitialClosed event received"],
            f.LogLines.Where(static l => l.StartsWith("HandleInterstitial", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The unit interstitial is not loaded at the moment of the request in either row. The flag
    /// decides whether it loads between the request and the placement's failure: true gives one
    /// unit show, false gives none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ShowInterstitial_WithNeitherReady_FallsBackToTheUnitInterstitialOnlyIfItLoadedMeanwhile(bool loadedMeanwhile, int unitShows)
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);

        m.ShowInterstitial();
        Assert.Equal(1, f.Placements.ShowsOf(Interstitial));
        Assert.Contains("Showing Ad: " + Interstitial, f.LogLines);
        if (loadedMeanwhile)
        {
            f.Units.Interstitial.FinishLoad();
        }

        // LastShower is the listener handed over with the show request, so this call delivers the
        // network's failure. The unit interstitial is looked at again only in answer to it.
        f.Placements.LastShower(Interstitial).OnShowFailure(Interstitial, PlacementShowError.NotReady, "not loaded");

        Assert.Contains("Error showing Ad Unit Interstitial_Android: NotReady - not loaded", f.LogLines);
        Assert.Equal(unitShows, f.Units.Interstitial.ShowCount);
    }

    [Fact]
    public void PlacementInterstitial_IsNotLoadedAgainAfterAShow_TheNextFallbackFailsAndTriesTheUnitAgain()
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        f.Placements.LastLoader(Interstitial).OnPlacementLoaded(Interstitial);
        m.ShowInterstitial();
        IPlacementShowListener shower = f.Placements.LastShower(Interstitial);
        shower.OnShowStart(Interstitial);
        shower.OnShowComplete(Interstitial, ShowCompletionState.Completed);
        // Ten frames give a reload time to appear if the completed view had asked for one; the
        // count stays at the single load made on entering.
        f.Step(10);
        Assert.Equal(1, f.Placements.LoadsOf(Interstitial));

        m.ShowInterstitial();
        Assert.Equal(2, f.Placements.ShowsOf(Interstitial));
        // The unit ad loads after the second request was sent to the placement, so the failure
        // that follows finds it ready and shows it.
        f.Units.Interstitial.FinishLoad();
        f.Placements.LastShower(Interstitial).OnShowFailure(Interstitial, PlacementShowError.NotReady, "not loaded");
        Assert.Equal(1, f.Units.Interstitial.ShowCount);
    }

    [Fact]
    public void ShowRewardedAd_WithTheUnitAdNotLoaded_AsksThePlacementThenLogsNotReady()
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        m.ShowRewardedAd();

        Assert.Equal(1, f.Placements.ShowsOf(Rewarded));
        // The line must be the last one, after the placement has been asked. isAd is cleared as
        // well, although no unit ad was shown.
        Assert.Equal("Rewarded ad is not ready yet", f.LogLines[^1]);
        Assert.False(m.isAd);
        Assert.Equal(0, f.Units.RewardedAd.ShowCount);
    }

    /// <summary>
    /// The rows differ in type and amount, yet WathCompleteAd is set in all three, even for an
    /// amount of 0. The amount is printed without needless decimals: 10.0 becomes 10 and 2.5 stays
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData("coins", 10.0, "HandleRewardedAdRewarded event received for 10 coins")]
    [InlineData("", 0.0, "HandleRewardedAdRewarded event received for 0 ")]
    [InlineData("gems", 2.5, "HandleRewardedAdRewarded event received for 2.5 gems")]
    public void UnitRewardedView_WatchedToTheEnd_SetsWathCompleteAd_WhateverTheReward(string type, double amount, string line)
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        FakeRewardedAd ad = f.Units.RewardedAd;
        ad.FinishLoad();
        m.ShowRewardedAd();
        Assert.Equal(1, ad.ShowCount);
        Assert.Empty(f.Placements.Shows);
        Assert.DoesNotContain("Rewarded ad is not ready yet", f.LogLines);

        ad.Open();
        ad.EarnReward(type, amount);
        // The flag is set by the reward event, before the ad is closed.
        Assert.True(m.WathCompleteAd);
        Assert.Contains(line, f.LogLines);

        ad.Close();
        // Closing brings a second rewarded ad, already asked to load once, so a later view does
        // not depend on the used one.
        Assert.Equal(2, f.Units.Rewarded.Count);
        Assert.Equal(1, f.Units.RewardedAd.LoadCount);
        Assert.Equal("HandleRewardedAdClosed event received", f.LogLines[^1]);
    }

    [Fact]
    public void ShowLoadedInterstitial_WithNothingLoaded_ShowsNothingAndLeavesIsAd()
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        m.ShowLoadedInterstitial();
        m.ShowLoadedRewardedAd();
        // With nothing loaded these two calls leave isAd true, unlike ShowInterstitial and
        // ShowRewardedAd, which clear it even when no unit ad is ready.
        Assert.True(m.isAd);
        Assert.Equal(0, f.Units.Interstitial.ShowCount);

        f.Units.RewardedAd.FinishLoad();
        m.ShowLoadedRewardedAd();
        // The same call clears isAd once it has a loaded ad to show.
        Assert.False(m.isAd);
        Assert.Equal(1, f.Units.RewardedAd.ShowCount);
    }

    [Fact]
    public void FailedLoads_RetryAfterADoublingDelayUpToAMinute_ResetByALoad_EachFailureKeepingItsLogLine()
    {
        using var f = new GamePlayFixture();
        var waits = new List<double>();
        // Each round fails the newest interstitial and times the wait until its replacement is
        // made. Eight rounds are needed to pass the cap and see it hold.
        for (int i = 0; i < 8; i++)
        {
            int made = f.Units.Interstitials.Count;
            f.Units.Interstitial.FailLoad();
            waits.Add(UnscaledUntil(f, () => f.Units.Interstitials.Count > made));
        }

        // The seventh wait would be 64 s by doubling and is held at 60, as is the eighth. Rounding
        // to one decimal absorbs the part of a frame by which a measured wait overshoots.
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], waits.Select(static w => Math.Round(w, 1)));

        // One finished load resets the delay, so the next failure waits 1 s and not another 60.
        f.Units.Interstitial.FinishLoad();
        int count = f.Units.Interstitials.Count;
        f.Units.Interstitial.FailLoad();
        Assert.Equal(1, Math.Round(UnscaledUntil(f, () => f.Units.Interstitials.Count > count), 1));

        // The placement interstitial keeps its own backoff and its line for each failure.
        f.Placements.LastLoader(Interstitial).OnPlacementFailedToLoad(Interstitial, PlacementLoadError.NoFill, "none");
        // The second failure arrives before the first retry has run. Both schedule a retry of
        // their own, with waits of 1 s and 2 s.
        f.Placements.LastLoader(Interstitial).OnPlacementFailedToLoad(Interstitial, PlacementLoadError.NoFill, "none");
        Assert.Equal(2, f.LogCount("Error loading Ad Unit: Interstitial_Android - NoFill - none"));
        double start = f.Game.Clock.UnscaledTime;
        Assert.Equal(1, Math.Round(UnscaledUntil(f, () => f.Placements.LoadsOf(Interstitial) == 2), 1));
        UnscaledUntil(f, () => f.Placements.LoadsOf(Interstitial) == 3);
        // Both waits count from the failures, not one after the other: the loads come at 1 s and 2
        // s after start. Chained waits would put the second at 3 s.
        Assert.Equal(2, Math.Round(f.Game.Clock.UnscaledTime - start, 1));
    }

    [Fact]
    public void BannerFailures_RetryWithTheBackoff_AndTheRewardedAdIsNotRetried()
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        m.RequestBanner();
        FakeBannerView banner = Assert.Single(f.Units.Banners);
        Assert.Equal(1080f, banner.Size.Width);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        banner.FailLoad();
        Assert.Equal(1, Math.Round(UnscaledUntil(f, () => f.Units.Banners.Count == 2), 1));
        // The failed banner is destroyed by the time its replacement exists, so the two do not
        // pile up.
        Assert.True(banner.Destroyed);
        f.Units.Banners[^1].FailLoad();
        Assert.Equal(2, Math.Round(UnscaledUntil(f, () => f.Units.Banners.Count == 3), 1));

        // A banner that loads brings the wait back to the first delay.
        f.Units.Banners[^1].FinishLoad();
        // Loading and then failing the same banner shows the reset: the wait is 1 s, where a third
        // failure in a row would have meant 4 s.
        f.Units.Banners[^1].FailLoad();
        Assert.Equal(1, Math.Round(UnscaledUntil(f, () => f.Units.Banners.Count == 4), 1));

        f.Units.RewardedAd.FailLoad();
        // 120 s is twice the longest backoff delay, so a scheduled retry would have shown up by
        // now.
        f.RunUnscaled(120);
        Assert.Single(f.Units.Rewarded);
    }

    /// <summary>
    /// Each row names an answer that belongs to the load before RETRY but arrives after it. The
    /// text selects the branch of the switch below.
    /// </summary>
    [Theory]
    [InlineData("interstitial fails, then closes")]
    [InlineData("rewarded ad earns its reward")]
    [InlineData("rewarded ad closes")]
    [InlineData("placement load fails")]
    [InlineData("placement view completes")]
    public void WhatAnswersTheLoadBeforeARetry_FindsTheManagerGone_AsARemovedOne(string late)
    {
        using var f = new GamePlayFixture();
        AdsManager m = Manager(f);
        RewardedVideoAd placement = f.Scene.Find<RewardedVideoAd>()!;
        // The old ads and the old listener are taken before RETRY, because afterwards the
        // fixture's lookups lead to those of the new load.
        FakeInterstitialAd oldInterstitial = f.Units.Interstitial;
        FakeRewardedAd oldRewarded = f.Units.Rewarded[^1];
        IPlacementLoadListener oldPlacement = f.Placements.LastLoader(Rewarded);
        f.RGM.RETRY();
        f.Step(2);
        // The kept scene is back: the same components, in a new load that has asked for ads of its own.
        Assert.Same(m, Manager(f));
        Assert.Same(placement, f.Scene.Find<RewardedVideoAd>());
        // The counts are taken after the new load has made its own requests, so anything above
        // them at the end was caused by the late answer.
        int interstitials = f.Units.Interstitials.Count;
        int rewarded = f.Units.Rewarded.Count;
        int placementLoads = f.Placements.LoadsOf(Rewarded);
        Assert.Equal(2, interstitials);

        switch (late)
        {
            case "interstitial fails, then closes":
                oldInterstitial.FailLoad();
                // Five seconds exceed the 1 s first retry delay, so a retry wrongly started by the
                // failure would have run before the close is delivered.
                f.RunUnscaled(5);
                oldInterstitial.Close();
                // A late close still writes its log line; what it must not do is request another
                // interstitial.
                Assert.Equal("HandleInterstitialClosed event received", f.LogLines[^1]);
                break;
            case "rewarded ad earns its reward":
                oldRewarded.EarnReward("coins", 1);
                // The event is logged as usual, but the reward does not reach the manager's flag,
                // although the component is the same object as before RETRY.
                Assert.Contains("HandleRewardedAdRewarded event received for 1 coins", f.LogLines);
                // Before the score manager would take it as a continue.
                Assert.False(m.WathCompleteAd);
                break;
            case "rewarded ad closes":
                oldRewarded.Close();
                break;
            case "placement load fails":
                oldPlacement.OnPlacementFailedToLoad(Rewarded, PlacementLoadError.NoFill, "none");
                f.RunUnscaled(5);
                break;
            // The object given to the placement as load listener also receives the show answers,
            // hence the cast. Its completion is logged but grants nothing and loads nothing.
            default:
                ((IPlacementShowListener)oldPlacement).OnShowComplete(Rewarded, ShowCompletionState.Completed);
                Assert.Contains("reward complete", f.LogLines);
                break;
        }

        f.RunUnscaled(120);
        // Nothing asked again, nothing granted to the run now playing: as when the old scene's manager was removed.
        Assert.Equal(interstitials, f.Units.Interstitials.Count);
        Assert.Equal(rewarded, f.Units.Rewarded.Count);
        Assert.Equal(placementLoads, f.Placements.LoadsOf(Rewarded));
        Assert.False(m.WathCompleteAd);
        Assert.False(placement.WathCompleteAd);
    }

    [Fact]
    public void LookedUpComponentsThatAreMissing_AreSkippedWithOneLogLine()
    {
        using var g = new Hosting.TestGame();
        g.Game.Services.Set<IAdUnitAds>(new FakeAdUnitAds());
        g.Game.Services.Set<IPlacementAds>(new FakePlacementAds());
        VelmoraApp.Install(g.Game);
        AdsManager m = null!;
        // The scene holds the manager alone, so its lookups of the interstitial and rewarded
        // placement components find nothing.
        g.Load("Bare", s => m = s.Create("Ads").Add(new AdsManager()));
        g.Step();
        m.ShowInterstitial();
        m.ShowRewardedAd();
        // ShowInterstitial accounts for the first line and ShowRewardedAd for the other two: the
        // absent placement component, then the manager's own ad that is not ready.
        Assert.Equal(["no InterstitialAdUnit in scene Bare: no interstitial shown", "no RewardedVideoAd in scene Bare: no rewarded ad shown", "Rewarded ad is not ready yet"], g.LogLines.TakeLast(3));

        // Here the roles are swapped: MainScene reacts to the return from the background but finds
        // no manager to consult.
        g.Load("Lonely", s => s.Create("Main").Add(new MainScene()));
        g.Step();
        g.Game.SetInBackground(true);
        g.Game.SetInBackground(false);
        Assert.Equal("no AdsManager in scene Lonely: no app open ad offered", g.LogLines[^1]);
    }

    /// <summary>
    /// The component is looked up in the current scene at each call, which lets a test compare the
    /// managers before and after a scene load.
    /// </summary>
    private static AdsManager Manager(GamePlayFixture f) => f.Scene.Find<AdsManager>()!;

    /// <summary>Unscaled seconds until a condition holds, stepping frames.</summary>
    private static double UnscaledUntil(GamePlayFixture f, Func<bool> condition)
    {
        // Returns 0 if the condition already holds. Otherwise the result is a whole number of
        // frames and can exceed the true wait by up to one frame.
        double start = f.Game.Clock.UnscaledTime;
        while (!condition())
        {
            f.Step();
            // The limit turns a request that does not come into a failed test instead of an
            // endless loop; 600 s is ten times the longest backoff delay.
            if (f.Game.Clock.UnscaledTime - start > 600)
            {
                throw new TimeoutException();
            }
        }

        return f.Game.Clock.UnscaledTime - start;
    }
}
