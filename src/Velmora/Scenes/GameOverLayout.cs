using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The game-over panel: score and best, the run's diamonds and coins, the coin total, continue, retry and main menu.</summary>
public static class GameOverLayout
{
    /// <summary>Canvas y of the card's top edge: below the hearts, coins and diamonds pills, which stay readable over the dimmed run.</summary>
    public const float CardTop = 372f;

    /// <summary>Side of the card's theme button.</summary>
    public const float ThemeButtonSize = 112f;

    public static void Build(SceneObject canvas, RunnerGameManager rgm, RunnerScoreManager score, RunnerSpeedManager rsm)
    {
        var size = new Vector2(880f, 1390f);
        Panel card = UiKit.OverlayCard(canvas, "GameOverPanel", "GameOverCard", CardTop, size, out SceneObject panel);
        SceneObject c = card.Owner;
        UiKit.WideLabel(card, "GameOverTitle", "GAME OVER", 30f, 120f, 104f, Palette.Red);

        UiKit.WideLabel(card, "ScoreCaption", "SCORE", 158f, 60f, 46f, Palette.InkSoft);
        Label goScore = UiKit.WideLabel(card, "GO_Score", "0", 200f, 150f, 150f, Palette.Ink);
        Panel bestPill = UiKit.Panel(c, "BestPill", new Vector2((size.X - 420f) * 0.5f, 358f), new Vector2(420f, 90f), Palette.GoldLight, 45f, blocksTouches: false);
        UiKit.Icon(bestPill.Owner, "BestIcon", SpriteShape.Star, new Vector2(24f, 14f), new Vector2(62f, 62f), Palette.GoldDark);
        UiKit.Label(bestPill.Owner, "BestCaption", "BEST", new Vector2(100f, 0f), new Vector2(140f, 90f), 46f, Palette.Ink, TextAlign.Left);
        Label goBest = UiKit.Label(bestPill.Owner, "GO_Best", "0", new Vector2(220f, 0f), new Vector2(170f, 90f), 56f, Palette.Ink, TextAlign.Right);
        goScore.ShrinkToFit = true;
        goBest.ShrinkToFit = true;

        float rowWidth = size.X - 120f;
        Label goDiamond = UiKit.StatRow(c, "DiamondRow", "GO_Diamond", SpriteShape.Diamond, Palette.Diamond, "DIAMONDS", new Vector2(60f, 478f), rowWidth);
        Label goCoin = UiKit.StatRow(c, "CoinRow", "GO_Coin", SpriteShape.Coin, Palette.Gold, "COINS", new Vector2(60f, 588f), rowWidth);
        Label total = UiKit.StatRow(c, "TotalRow", "Total_Coin", SpriteShape.Coin, Palette.GoldDark, "TOTAL", new Vector2(60f, 698f), rowWidth);

        var wide = new Vector2(rowWidth, 160f);
        UiKit.Button(c, "ContinueButton", "CONTINUE", new Vector2(60f, 830f), wide, Palette.Purple, score.CONTINUE_GAME, SpriteShape.Play, 72f);
        UiKit.WideLabel(card, "ContinueHint", "WATCH A SHORT VIDEO FOR ONE MORE HEART", 994f, 50f, 34f, Palette.InkSoft);
        var third = new Vector2((rowWidth - 60f) / 3f, 150f);
        UiKit.Button(c, "GameOverRetryButton", "RETRY", new Vector2(60f, 1070f), third, Palette.Orange, rgm.RETRY, fontSize: 56f)
            .Shortcut = ButtonShortcut.Confirm;
        UiKit.Button(c, "GameOverMenuButton", "MENU", new Vector2(90f + third.X, 1070f), third, Palette.Blue, rgm.MAIN_MENU, fontSize: 56f);
        BallCollectionLayout.OpenButton(c, "GameOverBallsButton", new Vector2(120f + 2f * third.X, 1070f), third, rgm.SELECT_BALL_GAME_OVER);
        OutboundButtons.Row(c, "GameOver", new Vector2(60f, 1250f), rowWidth, rgm);
        OutboundButtons.Partners(panel, "GameOver", Engine.Ui.Canvas.Width * 0.5f, CardTop + size.Y + 16f, ("FREE GAMES", rgm.Atme_BtnClick), ("LIVE QUIZ", rgm.QurekaLink));

        // One of the pair is shown every frame, the one that switches away from the stored look; it sits inside
        // the card, in the free space beside the score.
        var themeAt = new Vector2(size.X - ThemeButtonSize - 48f, 190f);
        Button sun = UiKit.IconButton(c, "GO_SunButton", SpriteShape.Sun, themeAt, ThemeButtonSize, Palette.Orange, rgm.GO_SUN);
        Button moon = UiKit.IconButton(c, "GO_StarMoonButton", SpriteShape.Moon, themeAt, ThemeButtonSize, Palette.Ink, rgm.GO_STAR_MOON);
        sun.Owner.Active = false;
        moon.Owner.Active = false;

        // Laid only when a run first beats the best, beside the score.
        panel.Add(new Replay.ReplaySpot { Build = spot => ReplayLayout.GameOver(c, spot) });
        panel.Active = false;
        rgm.GameOverPanel = panel;
        if (rgm.Owner.Get<FrontEnd.DeviceHints>() is { } hints)
        {
            hints.GameOverCard = card;
        }
        rgm.GO_SunButton = sun.Owner;
        rgm.GO_StarMoonButton = moon.Owner;
        rsm.GameoverPanel = panel;
        score.GameOverPanel = panel;
        score.GO_Score = goScore;
        score.GO_Best = goBest;
        score.GO_Diamond = goDiamond;
        score.GO_Coin = goCoin;
        score.Total_Coin = total;
    }
}
