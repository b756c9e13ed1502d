/*
 * Lays out the leaderboard card once, with empty rows, and wires it to a LeaderboardPanel that
 * holds the labels and row objects. Build leaves the rows and the whole panel hidden and writes no
 * scores itself. Row i of the view's Dates, Scores and Rows lists belongs to the same line on the
 * card.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.FrontEnd;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The leaderboard panel over the game: the best scores with their dates, newest first, and a close button.</summary>
public static class LeaderboardLayout
{
    /// <summary>
    /// Eight rows end at 250 + 7 * 118 + 100 = 1176, above the close button at 1220; a ninth would
    /// end at 1294 and run into it.
    /// </summary>
    public const int RowCount = 8;

    public static void Build(SceneObject canvas, Template buttonClick)
    {
        var size = new Vector2(880f, 1400f);
        Panel card = UiKit.OverlayCard(canvas, "LeaderboardPanel", "LeaderboardCard", 260f, size, out SceneObject panel);
        UiKit.WideLabel(card, "LeaderboardTitle", "LEADERBOARD", 44f, 120f, 88f, Palette.Title);
        UiKit.WideLabel(card, "LeaderboardSubtitle", "YOUR BEST SCORES", 160f, 60f, 44f, Palette.InkSoft);
        // The view stays live while its panel is hidden, so it can open it.
        var view = canvas.AddChild("LeaderboardView").Add(new LeaderboardPanel { Panel = panel, ButtonClick = buttonClick });

        float rowWidth = size.X - 120f;
        for (int i = 0; i < RowCount; i++)
        {
            // A step of 118 with a height of 100 leaves 18 between rows. Only row 0 gets the gold
            // tint and star, whatever score lands there.
            Panel row = UiKit.Panel(card.Owner, "LeaderboardRow" + i, new Vector2(60f, 250f + i * 118f), new Vector2(rowWidth, 100f), i == 0 ? Palette.GoldLight : Palette.CardTint, 50f, blocksTouches: false);
            UiKit.Icon(row.Owner, "LeaderboardRowIcon" + i, i == 0 ? SpriteShape.Star : SpriteShape.Circle, new Vector2(24f, 22f), new Vector2(56f, 56f), i == 0 ? Palette.GoldDark : Palette.PillEdge);
            view.Dates.Add(UiKit.Label(row.Owner, "LeaderboardDate" + i, "", new Vector2(100f, 0f), new Vector2(rowWidth * 0.6f, 100f), 38f, Palette.InkSoft, TextAlign.Left));
            // The box ends 36 short of the row's right edge: 418 + 306 = 724 of 760.
            view.Scores.Add(UiKit.Label(row.Owner, "LeaderboardScore" + i, "", new Vector2(rowWidth * 0.55f, 0f), new Vector2(rowWidth * 0.45f - 36f, 100f), 58f, Palette.Ink, TextAlign.Right));
            view.Rows.Add(row.Owner);
            row.Owner.Active = false;
        }

        // The message shares the rows' area and, unlike them, is left active; the view keeps its
        // object rather than the label.
        view.Empty = UiKit.WideLabel(card, "LeaderboardEmpty", "NO SCORES YET - PLAY A RUN!", 600f, 80f, 46f, Palette.InkSoft).Owner;
        var close = new Vector2(440f, 140f);
        UiKit.Button(card.Owner, "LeaderboardCloseButton", "CLOSE", new Vector2((size.X - close.X) * 0.5f, 1220f), close, Palette.Blue, view.CloseLeaderboard, fontSize: 64f)
            .Shortcut = ButtonShortcut.Back;
        // Laid the first time the panel opens, under the card.
        panel.Add(new Replay.ReplaySpot { Build = spot => ReplayLayout.Leaderboard(panel, spot, 260f + size.Y) });
        panel.Active = false;
    }
}
