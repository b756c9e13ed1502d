/*
 * Assembles the "Ads" scene in code, from the ad behaviours and the camera to a canvas with the
 * title, two partner cards and the skip button. Build makes one AdsScene early and passes its
 * methods as click handlers, so the layout code decides where a button sits and AdsScene what it
 * does. Partner draws one card from its arguments, which keeps both cards alike.
 * AddInterstitialUnit looks before it creates, so a repeated call on a scene that already holds a
 * unit adds nothing.
 */
using System.Numerics;
using Velmora.Ads;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>Builds "Ads": the ad components, a bright backdrop, the two partner cards and the skip button; the banner comes along the bottom once it loads.</summary>
public static class AdsSceneBuilder
{
    public const string Name = "Ads";

    public static void Build(Scene scene)
    {
        AudioObjects.Build(scene);
        SceneObject ads = scene.Create("AdsControl");
        ads.Add(new AdsInitializer());
        ads.Add(new AdsManager());
        ads.Add(new RewardedVideoAd());
        ads.Add(new MainScene());
        // Kept in a local because the partner buttons and SKIP below take their handlers from this
        // instance.
        AdsScene page = ads.Add(new AdsScene());
        AddInterstitialUnit(scene);

        SceneObject camera = scene.Create("Main Camera", "MainCamera");
        camera.Add(new Camera { Background = Palette.Sky });

        SceneObject canvas = UiKit.CanvasRoot(scene, "AdsCanvas", 0);
        Panel screen = UiKit.Screen(canvas, "AdsScreen");
        SceneObject root = screen.Owner;
        UiKit.Icon(root, "AdsGlowLeft", SpriteShape.Circle, new Vector2(-260f, 1180f), new Vector2(700f, 700f), new Color(1f, 1f, 1f, 0.18f));
        UiKit.Icon(root, "AdsGlowRight", SpriteShape.Circle, new Vector2(640f, -140f), new Vector2(620f, 620f), new Color(1f, 1f, 1f, 0.2f));
        UiKit.Label(root, "AdsTitle", "VELMORA", new Vector2(0f, 150f), new Vector2(Canvas.Width, 190f), 170f, Palette.Title, shadow: Palette.TextShadow);
        UiKit.Label(root, "AdsTagline", "MORE TO PLAY WHILE YOU ROLL", new Vector2(0f, 340f), new Vector2(Canvas.Width, 70f), 48f, Palette.ScoreText, shadow: Palette.TextShadow);

        // The tops are set by hand: a card is 370 high, so this one covers 480 to 850 and the next
        // 900 to 1270. The notice at 1286 and SKIP at 1400 follow, so a taller card or a third one
        // means moving everything beneath it.
        Partner(root, "GamePortal", 480f, SpriteShape.Play, Palette.Blue, "GAME PORTAL", "Free games, nothing to install", "PLAY GAMES", page.Atme_BtnClick);
        Partner(root, "LiveQuiz", 900f, SpriteShape.Star, Palette.Orange, "LIVE QUIZ", "Quick questions, live every day", "PLAY QUIZ", page.Qureka_btn_click);

        var skip = new Vector2(560f, 170f);
        UiKit.Button(root, "SkipButton", "SKIP", new Vector2((Canvas.Width - skip.X) * 0.5f, 1400f), skip, Palette.Green, page.SkipBtn, SpriteShape.ArrowRight, 84f)
            .Shortcut = ButtonShortcut.Confirm;
        UiKit.Label(root, "AdsSkipHint", "Skip to start rolling", new Vector2(0f, 1585f), new Vector2(Canvas.Width, 70f), 42f, Palette.InkSoft);
        // Between the quiz card and SKIP, clear of the banner along the bottom.
        NoticeLayout.Build(canvas, 1286f);
    }

    /// <summary>The placement interstitial lives for the app's life once made, so a scene adds one only if none came along.</summary>
    public static void AddInterstitialUnit(Scene scene)
    {
        if (scene.Find<InterstitialAdUnit>() == null)
        {
            scene.Create("InterstitialAdUnit").Add(new InterstitialAdUnit());
        }
    }

    /// <summary>
    /// The name is a prefix for each object made here ("GamePortal" gives "GamePortalCard",
    /// "GamePortalBadge" and so on), so it must differ between cards to keep their object names
    /// apart.
    /// </summary>
    private static void Partner(SceneObject root, string name, float top, SpriteShape icon, Color tint, string title, string line, string action, Action onClick)
    {
        var size = new Vector2(900f, 370f);
        Panel card = UiKit.Card(root, name + "Card", new Vector2((Canvas.Width - size.X) * 0.5f, top), size);
        // Positions from here on count from the card's corner: the badge spans 40 to 240 and the
        // texts and button start at 280, leaving a 40 gap. It has no handler, so it is told not to
        // block touches.
        Panel badge = UiKit.Panel(card.Owner, name + "Badge", new Vector2(40f, 40f), new Vector2(200f, 200f), tint, 48f, blocksTouches: false);
        UiKit.Icon(badge.Owner, name + "Icon", icon, new Vector2(40f, 40f), new Vector2(120f, 120f), Color.White);
        UiKit.Label(card.Owner, name + "Title", title, new Vector2(280f, 50f), new Vector2(580f, 90f), 72f, Palette.Ink, TextAlign.Left);
        UiKit.Label(card.Owner, name + "Line", line, new Vector2(280f, 140f), new Vector2(600f, 70f), 38f, Palette.InkSoft, TextAlign.Left);
        UiKit.Button(card.Owner, name + "Button", action, new Vector2(280f, 230f), new Vector2(580f, 110f), tint, onClick, fontSize: 56f);
    }
}
