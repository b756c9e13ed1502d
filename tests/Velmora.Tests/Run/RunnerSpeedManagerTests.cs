/*
 * Checks on the headless game scene that the track stands still on entry and runs at 25 once Play
 * is pressed.
 */
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Run;

[Collection(GamePlayCollection.Name)]
public sealed class RunnerSpeedManagerTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("Easy")]
    [InlineData("Medium")]
    [InlineData("Hard")]
    [InlineData("hard")]
    [InlineData("Nightmare")]
    public void Play_RunsAt25_WhateverTheStoredDifficulty(string? mode)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            // Null leaves the key unset, which covers a first start; the odd spelling and the
            // unknown name must not change the speed either.
            if (mode != null)
            {
                s.SetText(StoredKeys.RunnerGameMode, mode);
            }
        });
        Assert.Equal(0f, f.RSM.SpeedManager);

        f.Play();

        Assert.Equal(25f, f.RSM.SpeedManager);
    }

    [Fact]
    public void EnteringTheScene_StopsTheTrack_HidesTheGameOverPanel()
    {
        using var f = new GamePlayFixture();

        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.Same(f.Named("GameOverPanel"), f.RSM.GameoverPanel);
        Assert.False(f.Shown("GameOverPanel"));
    }
}
