/*
 * Checks which line across the track the chooser picks for a given set of volumes ahead. The
 * helpers build boxes from an x range and a starting z, and the table pairs them with the ball's
 * x, the line kept so far and the line expected. One test covers the spacing of the full set of
 * lines, another a chooser given only three lines.
 */
using System.Numerics;
using Velmora.AutoPlay;

namespace Velmora.Tests.AutoPlay;

public sealed class LaneChooserTests
{
    // The track's three lanes are two wide, centred on x −2, 0 and 2; the ball rolls at z 0.
    private static AheadVolume Hole(float fromX, float toX, float z) => new(new Vector3(fromX, -1f, z), new Vector3(toX, 0f, z + 4f), AheadKind.Hazard);

    /// <summary>
    /// The foot lifts the whole bar: with 1.5 it spans heights 1.5 to 2.5, over a ball whose centre
    /// is at 0.5.
    /// </summary>
    private static AheadVolume Hurdle(float fromX, float toX, float z, float foot = 0f) => new(new Vector3(fromX, foot, z), new Vector3(toX, foot + 1f, z + 1f), AheadKind.Hazard);

    private static AheadVolume Coin(float x, float z) => new(new Vector3(x - 0.5f, 0f, z), new Vector3(x + 0.5f, 1f, z + 1f), AheadKind.Pickup);

    public static TheoryData<string, AheadVolume[], float, float, float> Cases => new()
    {
        // what is ahead, ball x, line kept, line chosen
        { "a hole in the middle lane: the nearest clear line beside it, the left of two equal ones", [Hole(-1f, 1f, 10f)], 0f, 0f, -2.5f },
        { "a hole in the middle lane: of two equal lines the one kept", [Hole(-1f, 1f, 10f)], 0f, 2.5f, 2.5f },
        { "a hole in the middle lane, the ball a little right: the right side", [Hole(-1f, 1f, 10f)], 0.5f, 0.5f, 2.5f },
        { "a hurdle across the middle and right lanes: the left lane", [Hurdle(-1f, 3f, 12f)], 0f, 0f, -2.5f },
        { "a hurdle across the left and middle lanes: the right lane", [Hurdle(-3f, 1f, 12f)], 0f, 0f, 2.5f },
        { "a hurdle across two lanes, the ball on the blocked right: over to the left", [Hurdle(-1f, 3f, 5f)], 2f, 2f, -2.5f },
        { "a coin in the right lane: the nearest line through it", [Coin(2f, 10f)], 0f, 0f, 1f },
        { "a coin in the lane the ball is on: stay on it", [Coin(0f, 10f)], 0f, 0f, 0f },
        { "a coin behind a hurdle: left alone, a half step away from the hurdle", [Hurdle(1f, 3f, 10f), Coin(2f, 11f)], 0f, 0f, -0.5f },
        { "a coin beside a hole: taken on a line clear of the hole", [Hole(-3f, 1f, 10f), Coin(2f, 10f)], 0f, 0f, 2.5f },
        { "nothing ahead: stay", [], 2f, 2f, 2f },
        { "nothing ahead, no line kept: the line nearest the ball", [], 1.3f, 9f, 1.5f },
        { "only a hole already passed and one beyond sight: stay", [Hole(-1f, 1f, -8f), Hole(-1f, 1f, LaneChooser.LookAhead + 1f)], 0f, 0f, 0f },
        { "a bar high above the lane: stay", [Hurdle(-1f, 1f, 8f, foot: 1.5f)], 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChoosesTheLine(string what, AheadVolume[] ahead, float ballX, float kept, float chosen)
    {
        LaneChooser chooser = LaneChooser.AcrossTrack();
        // The description is part of both tuples so that a failure names the case.
        Assert.Equal((what, chosen), (what, chooser.Choose(ahead, new Vector3(ballX, 0.5f, 0f), kept)));
    }

    [Fact]
    public void TheLinesAcrossTheTrack_RunHalfAUnitApart_FromEdgeToEdge()
    {
        float[] lanes = LaneChooser.AcrossTrack().Lanes.ToArray();
        // Eight units in steps of 0.5 make 16 gaps, hence 17 lines.
        Assert.Equal(17, lanes.Length);
        Assert.Equal(-4f, lanes[0]);
        Assert.Equal(4f, lanes[^1]);
        Assert.All(lanes.Zip(lanes.Skip(1)), static p => Assert.Equal(0.5f, p.Second - p.First));
    }

    [Fact]
    public void ChoosesOnlyAmongItsOwnLines()
    {
        // With just three lines, −2 and 2 are accepted at 1 unit from the hazard's edge, where the
        // full set would go on to 2.5.
        var chooser = new LaneChooser([-2f, 0f, 2f]);
        Assert.Equal(-2f, chooser.Choose([Hole(-1f, 1f, 10f)], new Vector3(0f, 0.5f, 0f), 0f));
        Assert.Equal(2f, chooser.Choose([Hurdle(-3f, 1f, 10f)], new Vector3(0f, 0.5f, 0f), 0f));
    }
}
