/*
 * Checks the seeded random generator: integer ranges that leave out the upper bound, float ranges
 * that include both bounds, and sequences that depend on the seed alone. Seeds are fixed, so the
 * statistical checks give the same result on each run.
 */
using Velmora.Engine;

namespace Velmora.Tests.Hosting;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(1, 11)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(0, 3)]
    [InlineData(7, 8)]
    public void RangeInt_CoversEveryValueFromAUpToButNotB(int a, int b)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();

        // The widest range here has ten values, so 20000 draws leave practically no chance of
        // missing one.
        for (int i = 0; i < 20000; i++)
        {
            int v = random.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }

        Assert.Equal(Enumerable.Range(a, b - a), seen.Order());
    }

    [Fact]
    public void RangeInt_IsRoughlyUniform()
    {
        var random = new GameRandom(7);
        var counts = new int[10];

        for (int i = 0; i < 100000; i++)
        {
            counts[random.Range(0, 10)]++;
        }

        // The expected count is 10000 per value with a standard deviation of about 95, so the 5
        // percent band is wide for a uniform generator yet catches a real bias.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void RangeInt_EmptyRange_GivesA(int a, int b)
    {
        Assert.Equal(a, new GameRandom(1).Range(a, b));
    }

    [Fact]
    public void RangeInt_WholeIntRange_StaysInside()
    {
        // The width of this range is 2^32 - 1, which does not fit in an int, so a signed
        // subtraction of the bounds would overflow.
        var random = new GameRandom(3);

        for (int i = 0; i < 1000; i++)
        {
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-0.3f, 0.9f)]
    [InlineData(-2.5f, -2.4f)]
    [InlineData(1000.1f, 1000.3f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(3f, 3f)]
    public void RangeFloat_StaysWithinBothBounds(float a, float b)
    {
        var random = new GameRandom(99);
        // The bounds may come in descending order, as in 0.7 to 0.1, and InRange needs the lower
        // one first.
        float lo = MathF.Min(a, b);
        float hi = MathF.Max(a, b);

        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(random.Range(a, b), lo, hi);
        }
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-0.3f, 0.9f)]
    [InlineData(1000.1f, 1000.3f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(-7.3f, 11.1f)]
    public void RangeFloat_ExtremeDraws_LandExactlyOnTheBounds(float a, float b)
    {
        // Lerp is called with the raw extremes because random draws would hardly ever hit them.
        // Float rounding in a + (b - a) * t can miss b, or overshoot it just below the top.
        Assert.Equal(a, GameRandom.Lerp(a, b, 0u));
        Assert.Equal(b, GameRandom.Lerp(a, b, GameRandom.MaxBits));
        float nearTop = GameRandom.Lerp(a, b, GameRandom.MaxBits - 1);
        Assert.InRange(nearTop, MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence_OtherSeedsDiffer()
    {
        var first = new GameRandom(12345);
        var second = new GameRandom(12345);
        var other = new GameRandom(12346);
        int differences = 0;

        for (int i = 0; i < 1000; i++)
        {
            uint x = first.NextUInt();
            Assert.Equal(x, second.NextUInt());
            if (x != other.NextUInt())
            {
                differences++;
            }
        }

        // Seeds one apart must give unrelated sequences; a few chance matches in 1000 draws are
        // tolerated.
        Assert.True(differences > 990);
        Assert.Equal(12345UL, first.Seed);
    }

    [Fact]
    public void Seed_GivesAFixedSequenceOnAnyRuntime()
    {
        var random = new GameRandom(1);

        uint[] firstDraws = { random.NextUInt(), random.NextUInt(), random.NextUInt() };

        // Written down once from this generator; a change here breaks replays of recorded seeds.
        Assert.Equal(new uint[] { 3380776849, 361947764, 3223725655 }, firstDraws);
    }
}
