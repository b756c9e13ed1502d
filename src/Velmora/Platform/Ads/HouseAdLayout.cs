/*
 * Builds the widgets of three full-screen house ads in one go and returns the parts that change
 * later as a HouseAdView. Build makes the canvas, one backdrop and a group per layout under it;
 * the private helpers make the pieces that layouts share. It sets only the root's active state, so
 * choosing the group to show, closing and moving the countdown and bar are left to the holder of
 * the view. Show then puts a feature on a card, whose title and line are empty until that call.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Widgets;

namespace Velmora.Platform.Ads;

/// <summary>
/// The house ads' full-screen overlay: one canvas above everything, kept across scene loads, holding the
/// interstitial, rewarded and app-open layouts (one shown at a time) over an opaque backdrop.
/// </summary>
public static class HouseAdLayout
{
    /// <summary>Above every canvas of the game's own scenes.</summary>
    public const int SortOrder = 10_000;

    public static readonly Color Backdrop = Color.Hex("#1C1542");
    /// <summary>
    /// White at low alpha rather than a fixed colour, so it takes the tint of what lies behind it.
    /// </summary>
    public static readonly Color Faint = new(1f, 1f, 1f, 0.16f);
    public static readonly Color SoftText = new(1f, 1f, 1f, 0.72f);

    /// <summary>The rewarded ad's line under its bar while it runs, and once it has run to its end.</summary>
    public const string WatchHint = "Watch to the end for one more go";

    /// <summary>
    /// Build starts the hint label on WatchHint; the label is returned as RewardedHint so that its
    /// text can be changed to this.
    /// </summary>
    public const string EarnedHint = "Your extra go is ready";

    /// <summary>
    /// Makes a new tree on each call, so call it once per overlay and keep the view. Both cards get
    /// the same onCardClick, which takes no argument and so is not told which card was pressed.
    /// </summary>
    public static HouseAdView Build(Scene scene, Action onCardClick)
    {
        SceneObject root = scene.Create("HouseAdOverlay");
        // Another app in front takes the whole screen, a banner's strip too.
        root.Add(new Canvas { SortOrder = SortOrder, CoversGame = true, OnScreen = true });
        // Starts hidden, so the overlay can be built ahead of time without covering the game.
        root.Active = false;
        Panel backdrop = UiKit.Panel(root, "HouseAdBackdrop", Vector2.Zero, UiKit.Full, Backdrop, 0f);

        SceneObject inter = UiKit.Group(backdrop.Owner, "HouseInterstitial");
        AdMark(inter);
        HouseAdCard interCard = Card(inter, "InterstitialCard", "TRY IT", onCardClick);
        // Has the same place and size as the close button made below, so the count and the X can
        // take turns in one corner. Move both together.
        Panel countdown = UiKit.Panel(inter, "InterstitialCountdown", new Vector2(Canvas.Width - 40f - 110f, 50f), new Vector2(110f, 110f), Faint, 55f, blocksTouches: false);
        Label count = UiKit.Label(countdown.Owner, "InterstitialCountdownText", "3", Vector2.Zero, countdown.Size, 56f, Color.White);
        Button interClose = CloseButton(inter, "InterstitialCloseButton");
        Footer(inter, "Ads keep Velmora free to play");

        SceneObject rewarded = UiKit.Group(backdrop.Owner, "HouseRewarded");
        AdMark(rewarded);
        Panel pill = UiKit.Panel(rewarded, "RewardedStatusPill", new Vector2(180f, 54f), new Vector2(560f, 104f), Faint, 52f, blocksTouches: false);
        Label status = UiKit.Label(pill.Owner, "RewardedStatus", "Reward in 5 s", Vector2.Zero, pill.Size, 50f, Color.White);
        Button early = CloseButton(rewarded, "RewardedEarlyCloseButton");
        // Fainter than the interstitial's X, at alpha 0.1 against 0.22, so leaving early stands
        // out less than the card.
        early.Color = new Color(1f, 1f, 1f, 0.1f);
        early.TextColor = SoftText;
        HouseAdCard rewardedCard = Card(rewarded, "RewardedCard", "TRY IT", onCardClick);
        // Sizes the track and is also returned in the view, so the code that fills the bar works
        // from the same full width: half way is 450.
        const float barWidth = 900f;
        Panel track = UiKit.Panel(rewarded, "RewardedBarTrack", new Vector2(90f, 1540f), new Vector2(barWidth, 40f), Faint, 20f, blocksTouches: false);
        // Starts at zero width inside the track and grows from its left edge as its width is set.
        Panel bar = UiKit.Panel(track.Owner, "RewardedBar", Vector2.Zero, new Vector2(0f, 40f), Palette.Gold, 20f, blocksTouches: false);
        Label hint = UiKit.Label(rewarded, "RewardedHint", WatchHint, new Vector2(0f, 1600f), new Vector2(Canvas.Width, 90f), 46f, SoftText);
        // Its click action is empty, as are those of the other closing buttons; the button is
        // returned in the view for its holder to act on.
        Button rewardedClose = UiKit.Button(rewarded, "RewardedCloseButton", "CONTINUE RUN", new Vector2(165f, 1700f), new Vector2(750f, 170f), Palette.Green, () => { }, SpriteShape.Play, 72f);
        rewardedClose.Shortcut = ButtonShortcut.Back;

        SceneObject open = UiKit.Group(backdrop.Owner, "HouseAppOpen");
        Button cont = AppOpen(open);

        return new HouseAdView
        {
            Root = root,
            Interstitial = inter,
            Rewarded = rewarded,
            AppOpen = open,
            InterstitialCard = interCard,
            RewardedCard = rewardedCard,
            InterstitialClose = interClose,
            InterstitialCountdown = count,
            RewardedEarlyClose = early,
            RewardedClose = rewardedClose,
            RewardedStatus = status,
            RewardedHint = hint,
            RewardedBar = bar,
            RewardedBarWidth = barWidth,
            AppOpenContinue = cont,
        };
    }

    /// <summary>Puts a feature on a card.</summary>
    public static void Show(HouseAdCard card, HouseAdFeature feature)
    {
        // Each value is overwritten and the shine is set either way, so one card can take feature
        // after feature without being rebuilt.
        card.Art.Color = feature.Art;
        card.Icon.Shape = feature.Icon;
        card.Icon.Color = feature.IconColor;
        // Only a ball catches the light; the other pictures are flat signs.
        card.Shine.Owner.Active = feature.Icon == SpriteShape.Circle;
        card.Title.Text = feature.Title;
        card.Line.Text = feature.Line;
    }

    /// <summary>
    /// Prefixes the names with the parent's, which keeps the marks of the two layouts apart, as in
    /// HouseRewardedAdMark.
    /// </summary>
    private static void AdMark(SceneObject parent)
    {
        Panel mark = UiKit.Panel(parent, parent.Name + "AdMark", new Vector2(40f, 68f), new Vector2(116f, 76f), Palette.Gold, 20f, blocksTouches: false);
        UiKit.Label(mark.Owner, parent.Name + "AdMarkText", "AD", Vector2.Zero, mark.Size, 48f, Palette.Ink);
    }

    private static Button CloseButton(SceneObject parent, string name)
    {
        // Measured from the right edge: a margin of 40 plus the button's own 110. The corner
        // radius of 55 set next is half the side, which makes it round.
        Button b = UiKit.Button(parent, name, "X", new Vector2(Canvas.Width - 40f - 110f, 50f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.22f), () => { }, fontSize: 60f);
        b.CornerRadius = 55f;
        // The ad's back key closes it as its shown close does (a rewarded ad's early close earns nothing).
        b.Shortcut = ButtonShortcut.Back;
        return b;
    }

    /// <summary>
    /// Sits at 1660, where the rewarded layout has its hint (1600 to 1690), so it fits only a
    /// layout without one.
    /// </summary>
    private static void Footer(SceneObject parent, string text) =>
        UiKit.Label(parent, parent.Name + "Footer", text, new Vector2(0f, 1660f), new Vector2(Canvas.Width, 80f), 44f, SoftText);

    /// <summary>
    /// Builds the feature card that the interstitial and rewarded layouts share. Positions inside
    /// it are offsets from the parent widget, so the card moves as a whole.
    /// </summary>
    private static HouseAdCard Card(SceneObject parent, string name, string action, Action onClick)
    {
        // The card runs from 250 to 1480. The rewarded bar at 1540 and the footer at 1660 are
        // placed by hand below it, so a taller card means moving them too.
        var size = new Vector2(900f, 1230f);
        Panel card = UiKit.Panel(parent, name, new Vector2((Canvas.Width - size.X) * 0.5f, 250f), size, Palette.Card, 64f);
        Panel art = UiKit.Panel(card.Owner, name + "Art", new Vector2(50f, 50f), new Vector2(800f, 660f), Palette.CardTint, 48f, blocksTouches: false);
        // Ring and icon share a centre in the 800 by 660 art: 170 + 460 + 170 and 230 + 340 + 230
        // both make 800. Resize one and its offset has to change to match.
        Image ring = UiKit.Icon(art.Owner, name + "Ring", SpriteShape.Circle, new Vector2(170f, 100f), new Vector2(460f, 460f), new Color(1f, 1f, 1f, 0.22f));
        UiKit.Icon(art.Owner, name + "Shadow", SpriteShape.Shadow, new Vector2(240f, 520f), new Vector2(320f, 70f), new Color(0f, 0f, 0f, 0.25f));
        // The star and its gold are only starting values; Show replaces both.
        Image icon = UiKit.Icon(art.Owner, name + "Icon", SpriteShape.Star, new Vector2(230f, 160f), new Vector2(340f, 340f), Palette.Gold);
        // A child of the icon, so its offset counts from the icon's corner; Show switches it off
        // for pictures that are not circles.
        Image shine = UiKit.Icon(icon.Owner, name + "Shine", SpriteShape.Circle, new Vector2(64f, 52f), new Vector2(96f, 96f), new Color(1f, 1f, 1f, 0.55f));
        Label title = UiKit.Label(card.Owner, name + "Title", "", new Vector2(0f, 750f), new Vector2(size.X, 120f), 92f, Palette.Title);
        Label line = UiKit.Label(card.Owner, name + "Line", "", new Vector2(30f, 880f), new Vector2(size.X - 60f, 90f), 44f, Palette.InkSoft);
        // The feature lines differ in length; a long one shrinks rather than run past the card.
        line.ShrinkToFit = true;
        Button go = UiKit.Button(card.Owner, name + "Action", action, new Vector2(150f, 1020f), new Vector2(600f, 150f), Palette.Orange, onClick, SpriteShape.Play, 68f);
        return new HouseAdCard { Art = art, Icon = icon, Shine = shine, Ring = ring, Title = title, Line = line, Action = go };
    }

    /// <summary>
    /// Builds the welcome layout, which has no card and no X: its Continue button is the one way
    /// out it offers, and it alone is returned.
    /// </summary>
    private static Button AppOpen(SceneObject open)
    {
        UiKit.Panel(open, "AppOpenSky", Vector2.Zero, UiKit.Full, Palette.Purple, 0f, blocksTouches: false);
        UiKit.Icon(open, "AppOpenGlow", SpriteShape.Circle, new Vector2(140f, 520f), new Vector2(800f, 800f), new Color(1f, 1f, 1f, 0.12f));
        UiKit.Icon(open, "AppOpenBallShadow", SpriteShape.Shadow, new Vector2(330f, 1110f), new Vector2(420f, 90f), new Color(0f, 0f, 0f, 0.28f));
        // The glow, shadow and ball have fixed left offsets that centre them on a canvas 1080 wide
        // (340 + 400 + 340). They do not follow Canvas.Width as the labels do.
        UiKit.Icon(open, "AppOpenBall", SpriteShape.Circle, new Vector2(340f, 700f), new Vector2(400f, 400f), Palette.Gold);
        UiKit.Icon(open, "AppOpenBallShine", SpriteShape.Circle, new Vector2(420f, 770f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.55f));
        UiKit.Label(open, "AppOpenTitle", "VELMORA", new Vector2(0f, 300f), new Vector2(Canvas.Width, 200f), 170f, Color.White, shadow: Palette.TextShadow);
        UiKit.Label(open, "AppOpenTagline", "ROLL - DODGE - COLLECT", new Vector2(0f, 500f), new Vector2(Canvas.Width, 80f), 52f, Palette.GoldLight);
        UiKit.Label(open, "AppOpenWelcome", "Your ball is ready to roll.", new Vector2(0f, 1250f), new Vector2(Canvas.Width, 90f), 52f, Color.White);
        Panel bar = UiKit.Panel(open, "AppOpenBar", new Vector2(0f, 1640f), new Vector2(Canvas.Width, 280f), Palette.Card, 0f);
        // A smaller mark than AdMark makes, sized for the bar: it ends at 136, and the text beside
        // it starts at 160.
        Panel mark = UiKit.Panel(bar.Owner, "AppOpenAdMark", new Vector2(40f, 30f), new Vector2(96f, 60f), Palette.Gold, 16f, blocksTouches: false);
        UiKit.Label(mark.Owner, "AppOpenAdMarkText", "AD", Vector2.Zero, mark.Size, 40f, Palette.Ink);
        UiKit.Label(bar.Owner, "AppOpenBarText", "Opening an ad-supported game", new Vector2(160f, 30f), new Vector2(860f, 60f), 38f, Palette.InkSoft, TextAlign.Left);
        Button b = UiKit.Button(bar.Owner, "AppOpenContinueButton", "CONTINUE TO VELMORA", new Vector2(60f, 110f), new Vector2(960f, 140f), Palette.Purple, () => { }, SpriteShape.Play, 60f);
        // With no separate close button here, the back key does the same as Continue.
        b.Shortcut = ButtonShortcut.Back;
        return b;
    }
}
