using Velmora.FrontEnd;
using Velmora.Platform;

namespace Velmora.Run;

/// <summary>The handlers that lead out of the game: share, rate, more games, the leaderboard and the partner links.</summary>
public sealed partial class RunnerGameManager
{
    public RunnerGameManager()
    {
        subject = "Velmora";
        body = BuildSettings.StorePageLink;
    }

    public void SHARE()
    {
        GiveClickFeedback();
        Game.Services.Get<IShareService>().Share(subject, body);
    }

    public void RATE()
    {
        GiveClickFeedback();
        OpenLink(BuildSettings.StorePageLink);
    }

    public void MORE_GAMES()
    {
        OpenLink(BuildSettings.DeveloperPageLink);
        GiveClickFeedback();
    }

    /// <summary>Signs in, reports the best score rounded half to even, and shows the board, without waiting for either answer.</summary>
    public void Leaderboard()
    {
        GiveClickFeedback();
        ILeaderboardService board = Game.Services.Get<ILeaderboardService>();
        board.SignIn(static _ => { });
        float best = Store.GetFloat(StoredKeys.Best);
        double rounded = Math.Round((double)best, MidpointRounding.ToEven);
        if (rounded >= 0 && rounded <= LocalLeaderboard.MaxScore)
        {
            board.ReportScore((long)rounded, FrontEnd.Leaderboard.leaderboard_high_score, static _ => { });
        }
        else
        {
            // A damaged best, reported, would stand above every real score for good.
            Store.ReportOnce("leaderboard Best", "leaderboard: the stored Best " + best.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is beyond the board's range; not reported");
        }

        board.ShowLeaderboard();
    }

    public void StartBtnClick() => OpenLink(BuildSettings.GamePortalLink);

    public void Atme_BtnClick() => OpenLink(BuildSettings.GamePortalLink);

    public void Qureka_btn_click() => OpenLink(BuildSettings.QuizPortalLink);

    public void QurekaLink() => OpenLink(BuildSettings.LiveQuizLink);

    private void OpenLink(string link) => Game.Services.Get<ILinkService>().Open(link);
}
