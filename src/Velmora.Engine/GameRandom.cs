namespace Velmora.Engine;

/// <summary>Uniform random numbers from our own PCG32 generator, so a seed replays the same run on any .NET version.</summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private ulong _increment;

    public GameRandom(ulong seed)
    {
        _increment = (seed << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>The generator's whole state, to start another one exactly where this one is.</summary>
    public (ulong State, ulong Increment) Position => (_state, _increment);

    /// <summary>Continues from a state taken with <see cref="Position"/>; the increment must be odd, as every one made here is.</summary>
    public void MoveTo((ulong State, ulong Increment) position)
    {
        if ((position.Increment & 1UL) == 0)
        {
            throw new ArgumentException("a generator's increment is odd", nameof(position));
        }

        (_state, _increment) = position;
    }

    /// <summary>The seed this generator was started with.</summary>
    public ulong Seed => (_increment - 1) >> 1;

    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>An integer uniform over [a, b): b is excluded; a range that holds nothing gives a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        ulong span = (ulong)((long)b - a);
        // Rejection keeps every value equally likely.
        ulong limit = (0x1_0000_0000UL / span) * span;
        ulong x;
        do
        {
            x = NextUInt();
        }
        while (x >= limit);
        return (int)(a + (long)(x % span));
    }

    /// <summary>The largest of the 24 random bits a float draw uses.</summary>
    internal const uint MaxBits = (1u << 24) - 1;

    /// <summary>A float uniform over [a, b], both bounds included.</summary>
    public float Range(float a, float b) => Lerp(a, b, NextUInt() >> 8);

    /// <summary>The point of [a, b] that a 24-bit draw picks: 0 gives a, <see cref="MaxBits"/> gives b.</summary>
    internal static float Lerp(float a, float b, uint bits)
    {
        if (bits >= MaxBits)
        {
            return b;
        }

        float v = a + (b - a) * (bits / (float)MaxBits);
        // Rounding in a + (b - a) * t can step just past either bound.
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }
}
