/*
 * Checks the random source behind the simulated ads, which gives each load a latency and a fill.
 * The network is built from a mode, a flag for the placement or the unit network, and a seeded
 * random, so each test repeats exactly. The parsing of mode names is checked here too.
 */
using Velmora.Engine;
using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

public sealed class SimulatedNetworkTests
{
    [Fact]
    public void Normal_DrawsLatenciesInTheRange_AndFillsAboutFourInFive()
    {
        var n = SimulatedNetwork.For(AdsMode.Normal, true, new GameRandom(7));
        int fills = 0;
        for (int i = 0; i < 5000; i++)
        {
            (double latency, bool fill) = n.NextLoad();
            Assert.InRange(latency, 0.3, 2.0);
            fills += fill ? 1 : 0;
        }

        // Four in five of 5000 is 4000; the margin of 200 is wide for this many draws, and the
        // fixed seed keeps the result the same on every run.
        Assert.InRange(fills, 3800, 4200);
    }

    /// <summary>
    /// FirstOnly fills the placement network and SecondOnly the other one; Fill and None ignore the
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, true, true)]
    [InlineData(AdsMode.Fill, false, true)]
    [InlineData(AdsMode.None, true, false)]
    [InlineData(AdsMode.None, false, false)]
    [InlineData(AdsMode.FirstOnly, true, true)]
    [InlineData(AdsMode.FirstOnly, false, false)]
    [InlineData(AdsMode.SecondOnly, true, false)]
    [InlineData(AdsMode.SecondOnly, false, true)]
    public void Modes_AnswerAtOnce_FillingOnlyWhereTheySay(AdsMode mode, bool placementNetwork, bool fills)
    {
        var n = SimulatedNetwork.For(mode, placementNetwork, new GameRandom(1));
        // Fifty draws show that these modes leave nothing to chance.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal((0.0, fills), n.NextLoad());
        }
    }

    [Fact]
    public void TheSameSeed_DrawsTheSameLoads()
    {
        var a = SimulatedNetwork.For(AdsMode.Normal, false, new GameRandom(42));
        var b = SimulatedNetwork.For(AdsMode.Normal, false, new GameRandom(42));
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextLoad(), b.NextLoad());
        }
    }

    [Theory]
    [InlineData("normal", AdsMode.Normal)]
    [InlineData("fill", AdsMode.Fill)]
    [InlineData("none", AdsMode.None)]
    [InlineData("first-only", AdsMode.FirstOnly)]
    [InlineData("second-only", AdsMode.SecondOnly)]
    public void ModeNames_Parse(string name, AdsMode mode)
    {
        Assert.True(AdsModes.TryParse(name, out AdsMode parsed));
        Assert.Equal(mode, parsed);
    }

    /// <summary>
    /// Names are case-sensitive: "fill" parses and "Fill" does not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Fill")]
    [InlineData("sometimes")]
    public void UnknownModeNames_DoNotParse(string name) => Assert.False(AdsModes.TryParse(name, out _));
}
