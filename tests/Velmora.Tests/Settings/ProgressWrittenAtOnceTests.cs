/*
 * Checks that purchases, banked coins and scene loads bring progress to disk without waiting for
 * the periodic write. Fixture starts a game on a file in a temporary folder with a given number of
 * coins and sets the write interval to a day. The tests play, then open a second store on the same
 * file through OnDisk, so they see what was written and not what the game holds in memory.
 */
using Velmora.Engine;
using Velmora.Engine.Settings;
using Velmora.Run;
using Velmora.Tests.Collection;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Settings;

/// <summary>A purchase and a run's banked coins are in the file by the end of the frame that makes them.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class ProgressWrittenAtOnceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-at-once-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class.
    /// </summary>
    private string File => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Purchase_IsInTheFileInTheFrameItIsMade()
    {
        using var f = Fixture(coins: 1000);
        f.OpenFromStart();
        f.GoToPage(1);

        f.TapBall(10);
        Assert.Equal(1, f.Stored(StoredKeys.UnlockBall(10)));

        using SettingsStore onDisk = OnDisk();
        Assert.Equal(1, onDisk.GetInt(StoredKeys.UnlockBall(10)));
        // The ball costs 400 of the 1000 coins.
        Assert.Equal(600, onDisk.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(10, onDisk.GetInt(StoredKeys.BallNo));
    }

    [Fact]
    public void RunsCoins_AreInTheFileInTheFrameTheGameOverPanelShows()
    {
        using var f = Fixture(coins: 50);
        f.Play();
        int target = 3;
        for (int i = 0; i < target; i++)
        {
            // Coins lie 4, 7 and 10 units ahead at the ball's own x, so it meets all three without
            // steering.
            f.LayAhead(f.Templates.Coin, 4f + i * 3f, x: f.Ball.Position.X, y: 0.2f);
        }

        f.RunUntil(() => f.Score.CoinValue >= target);
        f.LayAhead(f.Templates.MovingHurdle, 6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));

        using SettingsStore onDisk = OnDisk();
        // 50 stored coins plus the 3 picked up in the run.
        Assert.Equal(53, onDisk.GetInt(StoredKeys.TotalCoins));
    }

    [Fact]
    public void AChangeNotYetWritten_GoesToTheWriterWhenASceneLoads()
    {
        using var f = Fixture(coins: 50);
        f.Settings.SetInt(StoredKeys.TotalCoins, 70);
        using (SettingsStore before = OnDisk())
        {
            // The new total is still in memory only, which shows that the load below is what
            // writes it.
            Assert.Equal(50, before.GetInt(StoredKeys.TotalCoins));
        }

        f.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);

        using SettingsStore onDisk = OnDisk();
        Assert.Equal(70, onDisk.GetInt(StoredKeys.TotalCoins));
    }

    private GamePlayFixture Fixture(int coins)
    {
        var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, coins), settingsFile: File);
        // Only what is written at once reaches the file.
        f.Settings.MinWriteInterval = TimeSpan.FromDays(1);
        return f;
    }

    /// <summary>
    /// Gets its own log and no background writer, so reading back leaves the game's log alone.
    /// </summary>
    private SettingsStore OnDisk() => new(File, new Log { ToConsole = false }, writeInBackground: false);
}
