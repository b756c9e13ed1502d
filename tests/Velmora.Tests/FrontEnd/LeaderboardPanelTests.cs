/*
 * Opens the leaderboard panel on a board with one reported score, closes it and loads the scene
 * again. The board must be registered as a service before the load, and its clock is fixed so that
 * the date label can be compared as text.
 */
using Velmora.Platform;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.FrontEnd;

[Collection(GamePlayCollection.Name)]
public sealed class LeaderboardPanelTests
{
    [Fact]
    public void Board_ShowsGroupedScoresAndTheirDates_CloseGivesClickFeedback_AndTheNextSceneStartsWithItClosed()
    {
        // Differs from the score reported below, so the label shows which of the two it took.
        using var f = new GamePlayFixture(stored: s => s.SetFloat(StoredKeys.Best, 12345.4f));
        var when = new DateTimeOffset(2026, 3, 5, 9, 7, 0, TimeSpan.Zero);
        using var board = new LocalLeaderboard(null, f.Log, f.Game.Post, () => when);
        board.ReportScore(1_234_567, BuildSettings.LeaderboardHighScore, _ => { });
        f.Game.Services.Set<ILeaderboardService>(board);
        // The panel finds its board as its scene starts: a fresh start, on the start panel.
        RunnerGameManager.GamePlayCounter = 0;
        f.Game.Scenes.Load(RunnerGameManager.GamePlaySceneName);
        f.Step(2);

        f.Click("StartLeaderboardButton");
        f.Step();

        Assert.True(f.Shown("LeaderboardPanel"));
        Assert.Equal("1,234,567", f.Label("LeaderboardScore0").Text);
        // The day has no leading zero, the hour does.
        Assert.Equal("5 Mar 2026, 09:07", f.Label("LeaderboardDate0").Text);
        // Lets the opening click's copy disappear, so the count below sees just the closing one.
        f.RunSeconds(1f);
        f.Click("LeaderboardCloseButton");
        Assert.Equal(1, f.CountNamed("ButtonClick"));
        Assert.False(f.Shown("LeaderboardPanel"));

        f.Game.Scenes.Load(RunnerGameManager.GamePlaySceneName);
        f.Step(3);
        Assert.False(f.Shown("LeaderboardPanel"));
    }
}
