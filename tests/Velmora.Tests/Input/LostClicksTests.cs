using Velmora.Engine.Input;

namespace Velmora.Tests.Input;

public sealed class LostClicksTests
{
    /// <summary>
    /// Frames separated by spaces; in each, "p" and "r" are a counted press and release, "P" the window layer
    /// reporting a press, "D" its button held down, "." nothing. The expected taps: "T" for a tap, "." for none.
    /// </summary>
    [Theory]
    [InlineData("pr . .", ". T .")]
    [InlineData("p . r .", ". . T .")]
    [InlineData("prpr . . .", ". T T .")]
    [InlineData("pPD D rD .", ". . . .")]
    [InlineData("pr PD r", ". . .")]
    [InlineData("P p r . .", ". . . . .")]
    [InlineData("P . . pr . .", ". . . . T .")]
    [InlineData(". . .", ". . .")]
    public void Next_TapsOnlyTheClicksTheWindowLayerLost(string frames, string taps)
    {
        var lost = new LostClicks();
        string seen = string.Join(' ', frames.Split(' ').Select(f =>
        {
            int presses = f.Count(c => c == 'p');
            int releases = f.Count(c => c == 'r');
            return lost.Next(presses, releases, f.Contains('P'), f.Contains('D')) ? "T" : ".";
        }));

        Assert.Equal(taps, seen);
    }
}
