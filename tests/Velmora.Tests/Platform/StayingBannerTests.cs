using System.Numerics;
using Velmora.Ads;
using Velmora.AutoPlay;
using Velmora.Engine.Hosting;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Platform.Ads;
using Velmora.Run;
using Velmora.Tests.Collection;
using Velmora.Tests.Scenes;
using Velmora.Tests.Ui;

namespace Velmora.Tests.Platform;

/// <summary>
/// The ads scene's banner after the player has left it: it stays along the bottom of every scene, as a native banner
/// view stays over the app, and the game is laid out in the band above it, so nothing a player needs is under it.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class StayingBannerTests
{
    private const float Strip = 180f;

    // The band above the strip, worked out here rather than taken from the game: the canvas scaled to fit the
    // height left and centred across the screen.
    private const float BandScale = (Canvas.Height - Strip) / Canvas.Height;
    private const float BandLeft = (Canvas.Width - Canvas.Width * BandScale) / 2f;

    private static Vector2 OnScreen(Vector2 canvas) => new(BandLeft + canvas.X * BandScale, canvas.Y * BandScale);

    [Fact]
    public void TheBanner_StaysThroughSkipAndRetries_OneStripThatStaysClickable_ItsEventsRaisedOnce()
    {
        using var f = InTheGameWithTheBanner(out IBannerView view);
        SceneObject banner = f.Named("HouseBanner");
        int stripObjects = CountBannerObjects(f);
        Assert.True(stripObjects > 1);

        // Back to the start screen twice, then a retry: each a real load of the game scene.
        foreach (string leave in new[] { "PauseMenuButton", "PauseMenuButton", "PauseRetryButton" })
        {
            Scene before = f.Scene;
            f.Play();
            f.RunSeconds(0.5f);
            ClickThrough(f, "PauseButton");
            ClickThrough(f, leave);
            f.RunUntil(() => f.Scene != before);
            f.RunSeconds(1.5f);

            Assert.Same(banner, f.Scene.FindNamed("HouseBanner"));
            Assert.Equal(stripObjects, CountBannerObjects(f));
            Assert.Equal(Strip, f.Game.Viewport.Bottom);
            if (leave == "PauseRetryButton")
            {
                break;
            }
        }

        Scene playing = f.Scene;
        int opened = f.LogCount("HandleAdOpened event received");
        int closed = f.LogCount("HandleAdClosed event received");
        f.Host.TapScreen(f.Button("HouseBannerPlay").CanvasCenter);
        f.Step();

        Assert.Equal(opened + 1, f.LogCount("HandleAdOpened event received"));
        Assert.Equal(closed + 1, f.LogCount("HandleAdClosed event received"));
        // Already in the game: the banner's PLAY takes the player nowhere else.
        Assert.Same(playing, f.Scene);
        GC.KeepAlive(view);
    }

    [Fact]
    public void KeysUnderTheBanner_RingTheGamesButtonsInTheBand_AndTheBannersOnTheScreen_InOneOrderOfTheScreen()
    {
        using var f = InTheGameWithTheBanner(out IBannerView view);
        f.Keys("down");
        Button play = f.Button("PlayButton");
        Assert.Same(play, f.Game.Focus.FocusedWidget);
        // In the game's own canvas pixels: the painter scales it into the band with what it rings.
        Assert.True(f.Game.Focus.TryGetRing(out Vector2 at, out Vector2 size, out bool onScreen));
        Assert.Equal((play.CanvasPosition, play.Size, false), (at, size, onScreen));

        var order = new List<UiElement>();
        for (int i = 0; i < 40 && !order.Contains(f.Game.Focus.FocusedWidget!); i++)
        {
            order.Add(f.Game.Focus.FocusedWidget!);
            f.Keys("tab");
        }

        UiElement banner = f.Button("HouseBannerPlay");
        Assert.Contains(banner, order);
        f.Keys(string.Concat(Enumerable.Repeat("tab ", order.Count + order.IndexOf(banner) - order.IndexOf(f.Game.Focus.FocusedWidget!))));
        Assert.Same(banner, f.Game.Focus.FocusedWidget);
        Assert.True(f.Game.Focus.TryGetRing(out at, out _, out onScreen));
        Assert.Equal((banner.CanvasPosition, true), (at, onScreen));
        // The strip is the screen's bottom: its PLAY comes last, and Tab goes on from it to the top of the game.
        f.Keys("tab");
        float next = f.Game.Focus.FocusedWidget!.ScreenCenter(f.Game.Viewport).Y;
        Assert.All(order, w => Assert.InRange(w.ScreenCenter(f.Game.Viewport).Y, next, banner.ScreenCenter(f.Game.Viewport).Y));
        GC.KeepAlive(view);
    }

    [Fact]
    public void Destroyed_TheBannerGoes_AndTheGameHasTheWholeScreenAgain_OverTheNextLoadsToo()
    {
        using var f = InTheGameWithTheBanner(out IBannerView view);

        view.Destroy();
        f.Step();
        Assert.Equal(0, CountBannerObjects(f));
        Assert.False(f.Game.Viewport.IsInset);

        // The whole screen is the canvas again: a tap at a button's own canvas point presses it.
        Button play = f.Button("PlayButton");
        f.Host.TapScreen(play.CanvasCenter);
        Assert.True(f.RGM.GamePlay);
        f.RGM.RETRY();
        CloseAd(f);
        f.RunSeconds(1f);
        Assert.Equal(0, CountBannerObjects(f));
        Assert.False(f.Game.Viewport.IsInset);
    }

    /// <summary>Each screen of the game with the banner up: every shown button lies above the strip, and a tap where it shows presses it.</summary>
    [Theory]
    [InlineData("start", "HardButton")]
    [InlineData("settings", "SettingsBackButton")]
    [InlineData("leaderboard", "LeaderboardCloseButton")]
    [InlineData("collection", "NextButton")]
    [InlineData("run", "PauseButton")]
    [InlineData("pause", "PauseMenuButton")]
    [InlineData("game over", "GameOverPartnerQuiz")]
    public void EveryButtonOfAScreen_SitsAboveTheStrip_AndATapWhereItShowsPressesIt(string screen, string lowest)
    {
        using var f = InTheGameWithTheBanner(out _);
        OpenScreen(f, screen);

        List<Button> shown = GameButtons(f.Scene);
        Assert.Contains(shown, b => b.Owner.Name == lowest);
        foreach (Button b in shown)
        {
            Vector2 bottom = OnScreen(b.CanvasPosition + b.Size);
            Assert.True(bottom.Y <= Canvas.Height - Strip + 0.01f, b.Owner.Name + " reaches " + bottom.Y + " on the screen");
            // A tap where it shows reaches the game's layout, never the banner.
            UiElement? hit = UiHitTest.Find(f.Scene, f.Game.Viewport, OnScreen(b.CanvasCenter), false, false);
            Assert.False(hit?.OnScreen ?? false, b.Owner.Name + " is under " + hit?.Owner.Name);
        }

        Button target = f.Button(lowest);
        int clicks = 0;
        target.OnClick = () => clicks++;
        f.Host.TapScreen(OnScreen(target.CanvasCenter));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ATouchThatBeginsOnTheStrip_IsTheBannersAlone_OneAboveItSteers()
    {
        using var f = InTheGameWithTheBanner(out _);
        f.Play();
        f.RunSeconds(0.3f);
        float x = f.Ball.Position.X;

        // On the strip, left of its PLAY button, towards the right of the track: the ball must not follow.
        f.Host.Touch.Press(new Vector2(760f, Canvas.Height - Strip * 0.5f));
        f.RunSeconds(0.5f);
        Assert.False(f.Game.Touch.Held);
        Assert.Equal(x, f.Ball.Position.X, 3);
        f.Host.Touch.Release();
        f.Step();
        Assert.Equal(0, f.LogCount("HandleAdOpened event received"));

        f.Host.Touch.Press(OnScreen(new Vector2(1000f, 1300f)));
        f.RunSeconds(0.5f);
        Assert.True(f.Game.Touch.Held);
        Assert.True(f.Ball.Position.X > x + 1f, "the ball stayed at " + f.Ball.Position.X);
        f.Host.Touch.Release();
        f.Step();
    }

    /// <summary>An input script speaks the game's canvas pixels, so with the banner up it still presses what it names or points at.</summary>
    [Theory]
    [InlineData("click EasyButton")]
    [InlineData("tap {0} {1}")]
    public void AnInputScript_HitsTheGamesButtons_WithTheBannerUp(string step)
    {
        using var f = InTheGameWithTheBanner(out _);
        // Low on the screen, where a point taken as the screen's would land well below the button.
        Vector2 easy = f.Button("EasyButton").CanvasCenter;
        string line = string.Format(System.Globalization.CultureInfo.InvariantCulture, step, easy.X, easy.Y);
        InputScript script = InputScript.Parse("0 " + line + "\n", out _)!;
        for (int i = 0; i < 3; i++)
        {
            script.Update(f.Game, f.Host.Touch);
            f.Step();
        }

        Assert.Equal("Easy", f.Settings.GetText(StoredKeys.RunnerGameMode));
    }

    [Fact]
    public void TheBot_FromTheAdsScene_PlaysAndShopsWithTheBannerUp()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true, simulatedAds: AdsMode.Fill, scene: AdsSceneBuilderName, stored: s =>
        {
            s.SetInt(StoredKeys.TotalCoins, 850);
            s.SetInt(StoredKeys.UnlockBall(10), 1);
            s.SetInt(StoredKeys.UnlockBall(12), 1);
        });
        AutoPlayer bot = AutoPlayer.Attach(f.Game, f.Host.Touch);
        bot.RetireAfterSeconds = 3;
        f.RunUntil(() => f.Scene.Name == RunnerGameManager.GamePlaySceneName && f.LogCount("GamePlayCounter = 2") == 1, 120f);

        Assert.Equal(Strip, f.Game.Viewport.Bottom);
        Assert.Equal(2, bot.BallsBought);
        Assert.Equal(13, f.Settings.GetInt(StoredKeys.BallNo));
        f.RunSeconds(4f);
        Assert.True(f.RGM.GamePlay);
    }

    private const string AdsSceneBuilderName = "Ads";

    /// <summary>The ads scene with its banner loaded, SKIP pressed, the skip interstitial closed: the start screen with the banner up.</summary>
    private static GamePlayFixture InTheGameWithTheBanner(out IBannerView view)
    {
        var f = new GamePlayFixture(simulatedAds: AdsMode.Fill, scene: AdsSceneBuilderName);
        f.Step(2);
        view = f.Scene.Find<AdsManager>()!.bannerView!;
        Assert.NotNull(f.Scene.FindNamed("HouseBanner"));
        f.Click("SkipButton");
        f.Step();
        CloseAd(f);
        f.Step(2);
        Assert.Equal(RunnerGameManager.GamePlaySceneName, f.Scene.Name);
        Assert.NotNull(f.Scene.FindNamed("HouseBanner"));
        Assert.Equal(Strip, f.Game.Viewport.Bottom);
        return f;
    }

    /// <summary>Presses a button of the game, then closes the interstitial it brings, if any, as a player would.</summary>
    private static void ClickThrough(GamePlayFixture f, string name)
    {
        f.Click(name);
        f.Step();
        CloseAd(f);
    }

    private static void CloseAd(GamePlayFixture f)
    {
        if (!f.Game.Covered)
        {
            return;
        }

        f.RunUnscaled(HouseAdOverlay.InterstitialCloseDelay + 0.1);
        f.Host.Click(f.Overlay.OfferedClose!);
        f.Step(2);
        Assert.False(f.Game.Covered);
    }

    private static void OpenScreen(GamePlayFixture f, string screen)
    {
        switch (screen)
        {
            case "settings":
                f.Click("SettingsButton");
                break;
            case "leaderboard":
                f.Click("StartLeaderboardButton");
                break;
            case "collection":
                f.OpenFromStart();
                f.RunSeconds(1f);
                break;
            case "run":
                f.Play();
                break;
            case "pause":
                f.Play();
                ClickThrough(f, "PauseButton");
                break;
            case "game over":
                f.Play();
                f.LayAhead(f.Templates.MovingHurdle, 6f);
                f.RunUntil(() => f.Shown("GameOverPanel"));
                f.RunSeconds(1f);
                break;
        }

        f.Step(2);
    }

    /// <summary>The shown, pressable buttons of the game's own canvases (not the banner's or an ad's).</summary>
    private static List<Button> GameButtons(Scene scene)
    {
        var found = new List<Button>();
        foreach (SceneObject o in scene.Objects)
        {
            if (!o.Removed && o.ActiveInHierarchy && o.Get<Button>() is { Interactable: true } b && !b.OnScreen)
            {
                found.Add(b);
            }
        }

        return found;
    }

    private static int CountBannerObjects(GamePlayFixture f) =>
        f.Scene.Objects.Count(static o => !o.Removed && o.Name.StartsWith("HouseBanner", StringComparison.Ordinal));
}
