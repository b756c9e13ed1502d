/*
 * Drives the game scene into one of six named states and checks the manager's flags, the run
 * speed, the visible controls and whether the ball is active. Each row of States feeds one run of
 * the theory, which builds its own fixture, calls Reach to play up to the state, then compares.
 * The state name links the two halves, so a new row needs a matching case in Reach, or the run
 * ends in its exception.
 */
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Run;

/// <summary>The states of the game scene, each reached the way a player reaches it, with its flags and shown controls.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class RunStateTests
{
    public static TheoryData<string, bool, bool, bool, float, string[], string[]> States => new()
    {
        // state, GamePlay, pause, GameOver, speed, shown, hidden
        { "StartScreen", false, false, false, 0f, new[] { "GamePlayPanel", "Hand", "RunnerGameMode" }, new[] { "MenuItem", "PauseButton", "PauseSubPanel", "GameOverPanel" } },
        { "RetryLeadIn", false, false, false, 0f, Array.Empty<string>(), new[] { "GamePlayPanel", "RunnerGameMode", "MenuItem", "PauseButton" } },
        { "Running", true, false, false, 25f, new[] { "MenuItem", "Score", "ScoreShadow", "PauseButton" }, new[] { "GamePlayPanel", "PauseSubPanel", "GameOverPanel" } },
        { "Paused", false, true, false, 0f, new[] { "PauseSubPanel" }, new[] { "PauseButton", "GameOverPanel" } },
        { "CrashWait", false, false, true, 0f, new[] { "MenuItem" }, new[] { "GameOverPanel", "PauseSubPanel" } },
        { "GameOver", false, false, true, 0f, new[] { "GameOverPanel" }, new[] { "PauseSubPanel", "GamePlayPanel" } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachState_HasItsFlags_AndShowsItsControls(string state, bool gamePlay, bool pause, bool gameOver, float speed, string[] shown, string[] hidden)
    {
        using var f = new GamePlayFixture();
        Reach(f, state);

        Assert.Equal(gamePlay, f.RGM.GamePlay);
        Assert.Equal(pause, f.RGM.pause);
        Assert.Equal(gameOver, f.RGM.GameOver);
        Assert.Equal(speed, f.RSM.SpeedManager);
        Assert.All(shown, name => Assert.True(f.Shown(name), name + " should be shown"));
        Assert.All(hidden, name => Assert.False(f.Shown(name), name + " should be hidden"));
        // The ball is switched off from the crash on, so it is already inactive in CrashWait,
        // before the panel appears.
        Assert.Equal(!gameOver, f.Ball.Active);
    }

    private static void Reach(GamePlayFixture f, string state)
    {
        switch (state)
        {
            case "StartScreen":
                break;
            // Half a second lands inside the lead-in's first second, while the run's controls are
            // still hidden.
            case "RetryLeadIn":
                f.Play();
                f.Click("PauseButton");
                f.Click("PauseRetryButton");
                f.RunSeconds(0.5f);
                break;
            case "Running":
                f.Play();
                f.RunSeconds(1f);
                break;
            case "Paused":
                f.Play();
                f.Click("PauseButton");
                break;
            // Waits only for the GameOver flag, then half a second more. The panel follows about
            // one second after the crash, so this stop falls between the two, with the flag up and
            // the panel hidden.
            case "CrashWait":
                f.Play();
                f.LayAhead(f.Templates.MovingHurdle, 6f);
                f.RunUntil(() => f.RGM.GameOver);
                f.RunSeconds(0.5f);
                break;
            // The same crash as CrashWait, but run on until the panel itself shows.
            case "GameOver":
                f.Play();
                f.LayAhead(f.Templates.MovingHurdle, 6f);
                f.RunUntil(() => f.Shown("GameOverPanel"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state));
        }
    }
}
