/*
 * Polls the local leaderboard's request counter once a frame; when it has moved, it refills a
 * fixed pool of rows and turns the panel on. OnEnter has to run first, as it finds the board and
 * notes the count to compare with. Closing only hides the panel, so the next request lists the
 * scores afresh.
 */
using System.Globalization;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Platform;

namespace Velmora.FrontEnd;

/// <summary>The local leaderboard's screen: opens when the service is asked to show it and lists the board's kept scores, newest first.</summary>
public sealed class LeaderboardPanel : Behaviour
{
    public SceneObject? Panel;
    public List<Label> Scores = new();
    public List<Label> Dates = new();
    public List<SceneObject> Rows = new();
    public SceneObject? Empty;
    public Template? ButtonClick;

    private LocalLeaderboard? _board;
    private int _seen;

    public override void OnEnter()
    {
        // With another kind of leaderboard service, or none, this stays null and OnFrame does
        // nothing.
        _board = Game.Services.TryGet<ILeaderboardService>() as LocalLeaderboard;
        // Requests made before this point count as seen and do not open the panel.
        _seen = _board?.ShowRequests ?? 0;
    }

    public override void OnFrame()
    {
        if (_board == null || _board.ShowRequests == _seen)
        {
            return;
        }

        _seen = _board.ShowRequests;
        Fill(_board.Entries(Leaderboard.leaderboard_high_score));
        if (Panel != null)
        {
            Panel.Active = true;
        }
    }

    /// <summary>The panel's close button.</summary>
    public void CloseLeaderboard()
    {
        if (ButtonClick != null)
        {
            Remove(Copy(ButtonClick, Owner.Position, Owner.Rotation), 0.5f);
        }

        if (Panel != null)
        {
            Panel.Active = false;
        }
    }

    private void Fill(IReadOnlyList<LeaderboardEntry> entries)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            // Rows, Scores and Dates share an index, so both label lists need a label for each
            // filled row. With 5 rows, 3 entries hide the last two rows, and 7 entries leave two
            // unlisted.
            bool shown = i < entries.Count;
            Rows[i].Active = shown;
            if (shown)
            {
                Scores[i].Text = entries[i].Score.ToString("N0", CultureInfo.InvariantCulture);
                Dates[i].Text = entries[i].When.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
            }
        }

        if (Empty != null)
        {
            Empty.Active = entries.Count == 0;
        }
    }
}
