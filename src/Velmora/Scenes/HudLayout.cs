using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The in-run display: the score with its shadow on a pill, the hearts, coins and diamonds counters and the pause button.</summary>
public static class HudLayout
{
    public static void Build(SceneObject canvas, RunnerGameManager rgm, RunnerScoreManager score)
    {
        var scoreRect = new Vector2(600f, 170f);
        var scoreAt = new Vector2((Canvas.Width - scoreRect.X) * 0.5f, 44f);

        // The counters' group comes first, so the score's pill inside it lies under the score.
        SceneObject menu = UiKit.Group(canvas, "MenuItem");
        // A backing like the counters': the arches, lanterns, clouds and hurdles passing behind never show through.
        var pillSize = new Vector2(380f, 170f);
        UiKit.Panel(menu, "ScorePill", new Vector2((Canvas.Width - pillSize.X) * 0.5f, 46f), pillSize, Palette.Pill, 70f, blocksTouches: false, border: Palette.PillEdge);

        Label shadow = UiKit.Label(canvas, "ScoreShadow", "0", scoreAt + new Vector2(7f, 9f), scoreRect, 150f, Palette.TextShadow);
        Label text = UiKit.Label(canvas, "Score", "0", scoreAt, scoreRect, 150f, Palette.ScoreText);
        // Same box and text, so the shadow shrinks with the score.
        shadow.ShrinkToFit = true;
        text.ShrinkToFit = true;

        Label hearts = UiKit.Counter(menu, "Hearts", SpriteShape.Heart, Palette.Heart, new Vector2(36f, 48f));
        Label coins = UiKit.Counter(menu, "Coins", SpriteShape.Coin, Palette.Gold, new Vector2(36f, 152f));
        Label diamonds = UiKit.Counter(menu, "Diamonds", SpriteShape.Diamond, Palette.Diamond, new Vector2(36f, 256f));

        Button pause = UiKit.IconButton(canvas, "PauseButton", SpriteShape.Pause, new Vector2(Canvas.Width - 36f - 132f, 48f), 132f, Palette.Orange, rgm.PAUSE);
        // Esc and the pad's B and Start pause a run as this button does.
        pause.Shortcut = ButtonShortcut.Back | ButtonShortcut.Pause;
        pause.Owner.Active = false;

        rgm.MenuItem = menu;
        rgm.Score = text.Owner;
        rgm.ScoreShadow = shadow.Owner;
        rgm.PauseButton = pause.Owner;
        score.Score = text;
        score.ScoreShadow = shadow;
        score.Heart = hearts;
        score.Coin = coins;
        score.Diamond = diamonds;
        score.PauseButton = pause.Owner;
    }
}
