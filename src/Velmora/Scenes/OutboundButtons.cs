using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The buttons that lead out of the game: a row of share, rate, scores and more games, and the small partner-link pills.</summary>
public static class OutboundButtons
{
    /// <summary>Four equal buttons across <paramref name="width"/>, named with <paramref name="prefix"/>.</summary>
    public static void Row(SceneObject parent, string prefix, Vector2 position, float width, RunnerGameManager rgm, float height = 104f)
    {
        const float gap = 24f;
        var size = new Vector2((width - 3f * gap) / 4f, height);
        (string Name, string Text, Color Color, Action Click)[] buttons =
        [
            ("ShareButton", "SHARE", Palette.Teal, rgm.SHARE),
            ("RateButton", "RATE", Palette.Orange, rgm.RATE),
            ("LeaderboardButton", "SCORES", Palette.Purple, rgm.Leaderboard),
            ("MoreGamesButton", "MORE", Palette.Blue, rgm.MORE_GAMES),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            (string name, string text, Color color, Action click) = buttons[i];
            UiKit.Button(parent, prefix + name, text, position + new Vector2(i * (size.X + gap), 0f), size, color, click, fontSize: 42f);
        }
    }

    /// <summary>Two small pills, centred on <paramref name="centerX"/>, for the partner portals.</summary>
    public static void Partners(SceneObject parent, string prefix, float centerX, float top, (string Text, Action Click) first, (string Text, Action Click) second)
    {
        var size = new Vector2(250f, 100f);
        const float gap = 20f;
        float left = centerX - size.X - gap * 0.5f;
        Pill(parent, prefix + "PartnerGames", first.Text, new Vector2(left, top), size, first.Click);
        Pill(parent, prefix + "PartnerQuiz", second.Text, new Vector2(left + size.X + gap, top), size, second.Click);
    }

    private static void Pill(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Action click)
    {
        Button b = UiKit.Button(parent, name, text, position, size, Palette.Pill, click, fontSize: 36f);
        b.TextColor = Palette.InkSoft;
    }
}
