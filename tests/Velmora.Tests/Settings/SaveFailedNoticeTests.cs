using Velmora.Run;
using Velmora.Tests.Collection;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Settings;

/// <summary>While progress cannot be written (a full disk; here a folder that is a file), the player is told.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class SaveFailedNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-save-failed-").FullName;

    private string Blocker => Path.Combine(_folder, "blocked");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void PurchaseThatCannotBeSaved_ShowsTheNoticeUntilAWriteWorks_AndTheExitLineNamesWhatWasLost()
    {
        string target = Path.Combine(Blocker, "settings.json");
        var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, 1000), settingsFile: target);
        f.Step();
        Assert.False(f.Shown("SaveFailedBanner"));
        f.OpenFromStart();
        f.GoToPage(1);
        Block();

        f.TapBall(10);
        f.Step();
        Assert.True(f.Shown("SaveFailedBanner"));
        Assert.Equal("PROGRESS CANNOT BE SAVED: DISK FULL?", f.Label("SaveFailedText").Text);

        // Room again: the throttled write goes through and the notice goes.
        File.Delete(Blocker);
        f.RunSeconds(1.5f);
        Assert.False(f.Shown("SaveFailedBanner"));

        Block();
        f.TapBall(11);
        f.Step();
        Assert.True(f.Shown("SaveFailedBanner"));
        f.Dispose();

        Assert.Equal("settings: could not save " + target + " at exit; lost the last changes of BallGroupNo, BallNo, TotalCoins, Unlock_Ball_11", f.LogLines[^1]);
    }

    /// <summary>The settings' folder turns into a file: every write fails, as on a full disk.</summary>
    private void Block()
    {
        if (Directory.Exists(Blocker))
        {
            Directory.Delete(Blocker, recursive: true);
        }

        File.WriteAllText(Blocker, "");
    }
}
