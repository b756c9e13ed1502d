using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Replay;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The replay widgets: the NEW BEST badge and WATCH BEST on the game-over card, WATCH BEST under the leaderboard, the REPLAY badge.</summary>
public static class ReplayLayout
{
    public const string WatchBestText = "WATCH BEST";

    /// <summary>Beside the score, on the left of the card (the theme button has the right).</summary>
    public static void GameOver(SceneObject card, ReplaySpot spot)
    {
        var size = new Vector2(232f, 78f);
        Panel badge = UiKit.Panel(card, "NewBestBadge", new Vector2(32f, 192f), size, Palette.Red, 39f, blocksTouches: false);
        UiKit.Label(badge.Owner, "NewBestText", "NEW BEST", Vector2.Zero, size, 40f, Color.White);
        badge.Owner.Active = false;
        spot.Badge = badge.Owner;
        Button watch = UiKit.Button(card, "GameOverWatchBestButton", WatchBestText, new Vector2(32f, 282f), new Vector2(232f, 68f), Palette.Purple, () => WatchBest(card), fontSize: 32f);
        watch.Owner.Active = false;
        spot.WatchBest = watch;
    }

    /// <summary>Centred under the leaderboard card.</summary>
    public static void Leaderboard(SceneObject panel, ReplaySpot spot, float cardBottom)
    {
        var size = new Vector2(520f, 130f);
        Button watch = UiKit.Button(panel, "LeaderboardWatchBestButton", WatchBestText, new Vector2((Canvas.Width - size.X) * 0.5f, cardBottom + 40f), size, Palette.Purple, () => WatchBest(panel), SpriteShape.Play, 56f);
        watch.Owner.Active = false;
        spot.WatchBest = watch;
    }

    /// <summary>The badge a replay shows over the run: REPLAY, the run's score as it counts up, and how to leave.</summary>
    public static void ReplayBadge(Scene scene, RunWatch watch)
    {
        SceneObject canvas = UiKit.CanvasRoot(scene, "ReplayCanvas", 50);
        canvas.KeepAcrossLoads();
        Panel badge = UiKit.Panel(canvas, "ReplayBadge", new Vector2((Canvas.Width - 520f) * 0.5f, 226f), new Vector2(520f, 90f), Palette.Red, 48f, blocksTouches: false);
        UiKit.Icon(badge.Owner, "ReplayIcon", SpriteShape.Play, new Vector2(28f, 17f), new Vector2(56f, 56f), Color.White);
        Label text = UiKit.Label(badge.Owner, "ReplayText", "REPLAY", new Vector2(90f, 0f), new Vector2(410f, 90f), 50f, Color.White);
        UiKit.Label(canvas, "ReplayHint", "CLICK OR PRESS ANY KEY TO LEAVE", new Vector2(0f, 320f), new Vector2(Canvas.Width, 46f), 32f, Color.White, shadow: Palette.Ink);
        canvas.Add(new Replay.ReplayBadge { Text = text, Watch = watch });
    }

    private static void WatchBest(SceneObject from) => ReplayWatch.Of(from.Scene!.Game)?.WatchBest();
}
