/*
 * Checks what leaves the game through its buttons: shares, leaderboard reports and web links,
 * together with the click sound and the notice that go with them. Most tests build a fixture, put
 * a recording service into the game's service set, click a button and compare what was recorded.
 * The replacement has to come before the click, since the handlers are expected to use whichever
 * service is set at that moment. Others use the desktop services with a delegate for the opener or
 * the clipboard, so that refusal, failure and copying can be followed to the log and the notice
 * text.
 */
using Velmora.FrontEnd;
using Velmora.Platform;
using Velmora.Run;
using Velmora.Tests.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Run;

[Collection(GamePlayCollection.Name)]
public sealed class RunnerGameManagerSharingTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(4321.5f)]
    public void Share_GivesClickFeedbackFirst_AndCarriesTheProductNameAndTheStoreLink_WhateverTheScore(float best)
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, best));
        var share = new ClickOrderedShares(f);
        f.Game.Services.Set<IShareService>(share);

        f.Click("StartShareButton");

        // The last value tells whether click feedback had been given when the share arrived: 1
        // means the sound came first. The stored best takes no part in the text, so both rows
        // expect the same share.
        Assert.Equal(new[] { ("Velmora", BuildSettings.StorePageLink, 1) }, share.Shared);
        Assert.Equal(1, f.Played("ButtonClick"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14, where rounding halves
    /// up would give 13 for the first. 99.7 is no tie and becomes 100. With null nothing is stored,
    /// and the report is still made, with 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0L)]
    [InlineData(12.5f, 12L)]
    [InlineData(13.5f, 14L)]
    [InlineData(99.7f, 100L)]
    public void Leaderboard_SignsIn_ReportsTheBestRoundedHalfToEven_ThenShowsTheBoard(float? best, long reported)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            if (best.HasValue)
            {
                s.SetFloat(StoredKeys.Best, best.Value);
            }
        });
        var board = new RecordingLeaderboard();
        f.Game.Services.Set<ILeaderboardService>(board);

        f.Click("StartLeaderboardButton");

        // The order matters as much as the calls: the report follows the sign-in, and the board
        // opens only after the report, so the list can include the score just sent.
        Assert.Equal(new[] { "sign in", "report", "show" }, board.Calls);
        Assert.Equal(new[] { (reported, BuildSettings.LeaderboardHighScore) }, board.Reports);
        // The id is held in two places, and both have to stay equal.
        Assert.Equal(BuildSettings.LeaderboardHighScore, Leaderboard.leaderboard_high_score);
        Assert.Equal(1, f.Played("ButtonClick"));
    }

    [Fact]
    public void MoreGames_OpensItsLinkBeforeTheClickFeedback_RateAfterIt()
    {
        using var f = new GamePlayFixture();
        var links = new ClickOrderedLinks(f);
        f.Game.Services.Set<ILinkService>(links);

        // The handlers are called directly rather than clicked, and the second run between them
        // keeps the first one's click feedback apart from the second's. The expected pairs then
        // read 0 for a link opened before its feedback and 1 for a link opened after it.
        f.RGM.MORE_GAMES();
        f.RunSeconds(1f);
        f.RGM.RATE();

        Assert.Equal(new[] { (BuildSettings.DeveloperPageLink, 0), (BuildSettings.StorePageLink, 1) }, links.Opened);
    }

    [Theory]
    [InlineData("StartBtnClick")]
    [InlineData("Atme_BtnClick")]
    public void BothGamePortalHandlers_OpenTheSameCampaignLink(string handler)
    {
        using var f = new GamePlayFixture();
        var links = new RecordingLinkService();
        f.Game.Services.Set<ILinkService>(links);

        // The handler is looked up by name at run time, so renaming either method breaks this test
        // without a compile error. GetMethod with only a name finds public methods, and the null
        // argument list requires a method without parameters.
        typeof(RunnerGameManager).GetMethod(handler)!.Invoke(f.RGM, null);

        Assert.Equal(new[] { BuildSettings.GamePortalLink }, links.Opened);
        // The same tag serves as both source and medium in the query string.
        Assert.Contains("utm_source=" + BuildSettings.CampaignTag + "&utm_medium=" + BuildSettings.CampaignTag, links.Opened[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("StartPartnerGames", BuildSettings.GamePortalLink, false)]
    [InlineData("StartPartnerQuiz", BuildSettings.QuizPortalLink, false)]
    [InlineData("StartRateButton", BuildSettings.StorePageLink, true)]
    [InlineData("StartMoreGamesButton", BuildSettings.DeveloperPageLink, true)]
    public void StartPanelButtons_OpenTheirLinks_PartnerLinksWithoutClickFeedback(string button, string link, bool feedback)
    {
        using var f = new GamePlayFixture();
        var links = new RecordingLinkService();
        f.Game.Services.Set<ILinkService>(links);

        f.Click(button);

        // Comparing the whole list also catches a link opened twice or a second, unwanted one.
        Assert.Equal(new[] { link }, links.Opened);
        Assert.Equal(feedback ? 1 : 0, f.Played("ButtonClick"));
    }

    [Theory]
    [InlineData("GameOverPartnerGames", BuildSettings.GamePortalLink)]
    [InlineData("GameOverPartnerQuiz", BuildSettings.LiveQuizLink)]
    public void GameOverPanelPartnerButtons_OpenTheirLinks(string button, string link)
    {
        using var f = new GamePlayFixture();
        var links = new RecordingLinkService();
        f.Game.Services.Set<ILinkService>(links);
        // Raises the panel directly instead of playing to a crash. That is enough to make its
        // buttons clickable, and it leaves the click sound count at 0 for the last check.
        f.RGM.GameOverPanel!.Active = true;

        f.Click(button);

        Assert.Equal(new[] { link }, links.Opened);
        Assert.Equal(0, f.Played("ButtonClick"));
    }

    [Fact]
    public void ForeignLink_IsRefusedByTheDesktopLinkService_WithOneLogLine()
    {
        using var f = new GamePlayFixture();
        // An opener that throws marks any call as an error: a refused link must stop before it.
        var service = new DesktopLinkService(f.Log, opener: _ => throw new InvalidOperationException("must not open"));

        service.Open("file:///etc/passwd");
        // This differs from a permitted link only by its added ending, so it shows that a matching
        // beginning does not suffice. Each of the two calls has to leave its own log line.
        service.Open(BuildSettings.StorePageLink + "&x=1");

        Assert.Equal(2, f.LogLines.Count(l => l.StartsWith("link refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void DesktopShare_CopiesTheLink_AndShowsTheNoticeForAMoment()
    {
        using var f = new GamePlayFixture();
        var copied = new List<string>();
        f.Game.Services.Set<IClipboard>(new DelegateClipboard(t =>
        {
            copied.Add(t);
            return true;
        }));

        f.Click("StartShareButton");

        // Name and link are copied as one text with a space between them, in a single copy.
        Assert.Equal(new[] { "Velmora " + BuildSettings.StorePageLink }, copied);
        Assert.Equal(DesktopShareService.CopiedNotice, f.Label("NoticeText").Text);
        Assert.True(f.Named("NoticePill").Get<Engine.Ui.Panel>()!.Alpha > 0.9f);
        // The extra tenth of a second passes the end of the display time, after which the pill
        // must be fully transparent, not merely fading.
        f.RunSeconds(NoticeToast.ShowSeconds + 0.1f);
        Assert.Equal(0f, f.Named("NoticePill").Get<Engine.Ui.Panel>()!.Alpha);
    }

    /// <summary>
    /// Scores are reported as long, whose largest value is about 9.22e18. 1e19 lies just above
    /// that, and 3.4e38 is close to the largest float, so neither can be converted to a meaningful
    /// score.
    /// </summary>
    [Theory]
    [InlineData(1e19f)]
    [InlineData(3.4e38f)]
    public void LeaderboardButton_WithABestBeyondTheBoardsRange_ReportsNothing_AndSaysSoOnce(float best)
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, best));
        var board = (LocalLeaderboard)f.Game.Services.Get<ILeaderboardService>();

        // The board is opened twice with the same stored best, so the single log line expected
        // below proves that the message is not repeated on each opening.
        f.Click("StartLeaderboardButton");
        f.Click("LeaderboardCloseButton");
        f.Click("StartLeaderboardButton");

        Assert.Empty(board.Entries(BuildSettings.LeaderboardHighScore));
        Assert.Single(f.LogLines, l => l.StartsWith("leaderboard: the stored Best ", StringComparison.Ordinal) && l.EndsWith(" is beyond the board's range; not reported", StringComparison.Ordinal));
        // An unreportable best must not spoil the board: an ordinary score is still accepted
        // afterwards and takes the first row.
        board.ReportScore(25, BuildSettings.LeaderboardHighScore, _ => { });
        Assert.Equal(25L, board.Entries(BuildSettings.LeaderboardHighScore)[0].Score);
    }

    [Theory]
    [InlineData("RunnerGamePlay", null, "StartRateButton", BuildSettings.StorePageLink)]
    [InlineData("RunnerGamePlay", null, "StartMoreGamesButton", BuildSettings.DeveloperPageLink)]
    [InlineData("RunnerGamePlay", null, "StartPartnerGames", BuildSettings.GamePortalLink)]
    [InlineData("RunnerGamePlay", null, "StartPartnerQuiz", BuildSettings.QuizPortalLink)]
    [InlineData("RunnerGamePlay", "SettingsButton", "MoreGamesButton", BuildSettings.DeveloperPageLink)]
    [InlineData("RunnerGamePlay", "GameOver", "GameOverRateButton", BuildSettings.StorePageLink)]
    [InlineData("RunnerGamePlay", "GameOver", "GameOverPartnerQuiz", BuildSettings.LiveQuizLink)]
    [InlineData("Ads", null, "GamePortalButton", BuildSettings.GamePortalLink)]
    [InlineData("Ads", null, "LiveQuizButton", BuildSettings.LiveQuizLink)]
    public void ALinkTheOpenerCannotOpen_IsCopied_WithANotice_AndOnePlainLogLine(string scene, string? first, string button, string link)
    {
        using var f = new GamePlayFixture(scene: scene);
        var copied = new List<string>();
        f.Game.Services.Set<IClipboard>(new DelegateClipboard(t =>
        {
            copied.Add(t);
            return true;
        }));
        // Signals from the failure report to the test thread, which otherwise could not tell when
        // the opener has failed.
        using var failed = new ManualResetEventSlim(false);
        // The opener names a program that does not exist, so starting it fails for real. The
        // clipboard is fetched through a delegate, which finds the recording one set above.
        f.Game.Services.Set<ILinkService>(new DesktopLinkService(
            f.Log,
            opener: static _ => new System.Diagnostics.ProcessStartInfo("/nonexistent/velmora-opener") { UseShellExecute = false },
            clipboard: () => f.Game.Services.TryGet<IClipboard>(),
            notify: Notices.Of(f.Game).Show,
            post: a =>
            {
                // The order is needed: the action is queued before the event is set, so once the
                // wait returns, the following steps are sure to find it. Setting the event first
                // could let the test step too early and miss the notice.
                f.Game.Post(a);
                failed.Set();
            }));
        // "GameOver" is a marker, not a button: it raises the panel directly. Any other value
        // names a button to click first, and null means the tested button is already on screen.
        if (first == "GameOver")
        {
            f.RGM.GameOverPanel!.Active = true;
        }
        else if (first != null)
        {
            f.Click(first);
        }

        f.Click(button);
        // The opener fails on a worker thread; its report comes back to the game's thread.
        Assert.True(failed.Wait(TimeSpan.FromSeconds(30)));
        // Runs the queued report on the game's thread, which fills in the notice and the log line
        // compared below.
        f.Step(2);

        Assert.Equal([link], copied);
        Assert.Equal(DesktopLinkService.CopiedNotice, f.Label("NoticeText").Text);
        Assert.True(f.Named("NoticePill").Get<Engine.Ui.Panel>()!.Alpha > 0.9f);
        string line = Assert.Single(f.LogLines, static l => l.StartsWith("link could not be opened", StringComparison.Ordinal));
        // The whole line is compared: it names the opener by file name without its folder, and
        // carries no exception text.
        Assert.Equal("link could not be opened: " + link + " (velmora-opener could not be started); copied to the clipboard", line);
    }

    [Fact]
    public void ALinkThatCannotOpen_WithNoClipboard_StillTellsThePlayer()
    {
        using var f = new GamePlayFixture();
        using var failed = new ManualResetEventSlim(false);
        f.Game.Services.Set<ILinkService>(new DesktopLinkService(
            f.Log,
            opener: static _ => new System.Diagnostics.ProcessStartInfo("/nonexistent/velmora-opener") { UseShellExecute = false },
            clipboard: static () => null,
            notify: Notices.Of(f.Game).Show,
            post: a =>
            {
                f.Game.Post(a);
                failed.Set();
            }));

        f.Click("StartRateButton");
        Assert.True(failed.Wait(TimeSpan.FromSeconds(30)));
        f.Step(2);

        Assert.Equal(DesktopLinkService.FailedNotice, f.Label("NoticeText").Text);
        // Single also fails when there are two such lines, so the failure is logged once.
        Assert.EndsWith("; no clipboard to copy it to", f.LogLines.Single(static l => l.StartsWith("link could not be opened", StringComparison.Ordinal)));
    }

    [Fact]
    public void LeaderboardButton_OpensTheLocalBoard_ListingTheBestScoresNewestFirst_AndCloseHidesIt()
    {
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, 40.4f));
        var board = (LocalLeaderboard)f.Game.Services.Get<ILeaderboardService>();
        // Puts 25 on the board before the click reports the stored best. 40.4 rounds to 40 and
        // takes row 0, being both the later and the higher score, with 25 below it.
        board.ReportScore(25, BuildSettings.LeaderboardHighScore, _ => { });

        f.Click("StartLeaderboardButton");

        Assert.True(f.Shown("LeaderboardPanel"));
        Assert.Equal("40", f.Label("LeaderboardScore0").Text);
        Assert.Equal("25", f.Label("LeaderboardScore1").Text);
        // Two scores fill rows 0 and 1, so the third row stays hidden, as does the text for an
        // empty board.
        Assert.False(f.Shown("LeaderboardRow2"));
        Assert.False(f.Shown("LeaderboardEmpty"));
        f.Click("LeaderboardCloseButton");
        Assert.False(f.Shown("LeaderboardPanel"));
    }
}
