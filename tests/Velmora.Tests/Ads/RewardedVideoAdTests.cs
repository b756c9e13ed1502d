/*
 * Checks the rewarded placement component: what a finished view grants, when the placement is
 * loaded again, and how failures fall back or are retried. The tests fetch the component from the
 * play scene and call its listener methods directly, as the placement network would. Loads are
 * counted per placement id, starting from the one made on entering the scene. The last test covers
 * the interstitial component across a scene load.
 */
using Velmora.Ads;
using Velmora.Platform.Ads;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ads;

[Collection(GamePlayCollection.Name)]
public sealed class RewardedVideoAdTests
{
    /// <summary>
    /// Both states other than Completed are covered: neither grants a continue nor triggers a
    /// reload.
    /// </summary>
    [Theory]
    [InlineData(ShowCompletionState.Skipped)]
    [InlineData(ShowCompletionState.Unknown)]
    public void AViewNotWatchedToTheEnd_GrantsNothing_AndLeavesThePlacementUnloaded(ShowCompletionState state)
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        ad.ShowAd();
        ad.OnShowComplete("Rewarded_Android", state);
        f.Step(5);

        Assert.False(ad.WathCompleteAd);
        // The one load is that of entering the scene.
        Assert.Equal(1, f.Placements.LoadsOf("Rewarded_Android"));
    }

    [Fact]
    public void ACompletedAndroidView_GrantsAContinue_AndLoadsThePlacementAgain()
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        ad.OnShowComplete("Rewarded_Android", ShowCompletionState.Completed);

        Assert.True(ad.WathCompleteAd);
        Assert.Contains("reward complete", f.LogLines);
        Assert.Equal(2, f.Placements.LoadsOf("Rewarded_Android"));
        // The reload is handed a separate Answer object that refers back to the component, not the
        // component itself.
        Assert.Same(ad, Assert.IsType<RewardedVideoAd.Answer>(f.Placements.LastLoader("Rewarded_Android")).Ad);
    }

    [Fact]
    public void ACompletedIosView_LoadsThePlacementAgain_ButGrantsNothing()
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        // The id is changed after entering, so no load of the iOS placement exists yet and the
        // single one counted below is the reload.
        ad.AdUnitId = "Rewarded_iOS";
        ad.OnShowComplete("Rewarded_iOS", ShowCompletionState.Completed);

        Assert.False(ad.WathCompleteAd);
        Assert.DoesNotContain("reward complete", f.LogLines);
        Assert.Equal(1, f.Placements.LoadsOf("Rewarded_iOS"));
    }

    [Fact]
    public void ACompletionOfAnotherPlacement_ChangesNothing()
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        // The component compares the reported id with its own, so a completed view of the
        // interstitial is not taken as a reward.
        ad.OnShowComplete("Interstitial_Android", ShowCompletionState.Completed);
        Assert.False(ad.WathCompleteAd);
        Assert.Equal(1, f.Placements.LoadsOf("Rewarded_Android"));
    }

    [Fact]
    public void AFailedShow_FallsBackToTheUnitRewardedAd_IfLoaded_AndLoadLinesKeepTheirText()
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        ad.OnPlacementLoaded("Rewarded_Android");
        Assert.Contains("Ad Loaded: Rewarded_Android", f.LogLines);
        ad.OnPlacementFailedToLoad("Rewarded_Android", PlacementLoadError.Timeout, "slow");
        Assert.Contains("Error loading Ad Unit Rewarded_Android: Timeout - slow", f.LogLines);

        // The unit ad must be loaded before the failure arrives, because the fallback shows it
        // only if it is ready.
        f.Units.RewardedAd.FinishLoad();
        ad.OnShowFailure("Rewarded_Android", PlacementShowError.NotReady, "gone");
        Assert.Contains("Error showing Ad Unit Rewarded_Android: NotReady - gone", f.LogLines);
        Assert.Equal(1, f.Units.RewardedAd.ShowCount);
    }

    [Fact]
    public void FailedLoads_AreTriedAgainAfterADoublingDelay_ResetByALoad()
    {
        using var f = new GamePlayFixture();
        RewardedVideoAd ad = f.Scene.Find<RewardedVideoAd>()!;
        var waits = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            int loads = f.Placements.LoadsOf("Rewarded_Android");
            ad.OnPlacementFailedToLoad("Rewarded_Android", PlacementLoadError.NoFill, "none");
            double start = f.Game.Clock.UnscaledTime;
            // The 60 s limit leaves ample room for the longest wait expected here, 8 s.
            f.RunUntil(() => f.Placements.LoadsOf("Rewarded_Android") > loads, 60f);
            waits.Add(Math.Round(f.Game.Clock.UnscaledTime - start, 1));
        }

        Assert.Equal([1, 2, 4, 8], waits);

        ad.OnPlacementLoaded("Rewarded_Android");
        int count = f.Placements.LoadsOf("Rewarded_Android");
        ad.OnPlacementFailedToLoad("Rewarded_Android", PlacementLoadError.NoFill, "none");
        // The two runs bracket the 1 s delay: at 0.9 s nothing has been loaded, at 1.1 s the retry
        // has. Without the reset the fifth wait would be 16 s.
        f.RunSeconds(0.9f);
        Assert.Equal(count, f.Placements.LoadsOf("Rewarded_Android"));
        f.RunSeconds(0.2f);
        Assert.Equal(count + 1, f.Placements.LoadsOf("Rewarded_Android"));
    }

    [Theory]
    [InlineData("Rewarded_Android")]
    [InlineData("Interstitial_Android")]
    public void WithNoNetworkFilling_EachPlacementIsTriedAFewTimesIn10Seconds_NotOnEveryFrame(string placement)
    {
        // In this mode the loads fail without the test delivering answers, so the real retry path
        // runs by itself.
        using var f = new GamePlayFixture(simulatedAds: AdsMode.None);
        f.RunUnscaled(10);

        // Loads at 0, 1, 3 and 7 s: the first, then the backoff's 1, 2 and 4 s.
        Assert.Equal(4, f.LogCount("Loading Ad: " + placement));
    }

    [Fact]
    public void InterstitialUnit_SurvivesSceneLoads_AndTheNextSceneAddsNoSecond()
    {
        using var f = new GamePlayFixture();
        InterstitialAdUnit unit = f.Scene.Find<InterstitialAdUnit>()!;
        f.RGM.RETRY();
        f.Step(3);
        var all = new List<InterstitialAdUnit>();
        f.Scene.FindAll(all);
        // The unit from before RETRY is kept and is the only one found, so the reloaded scene has
        // not added a second.
        Assert.Same(unit, Assert.Single(all));
        // Being kept, the unit does not repeat its entry load.
        Assert.Equal(1, f.Placements.LoadsOf("Interstitial_Android"));
    }
}
