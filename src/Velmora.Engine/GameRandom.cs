namespace Velmora.Engine;

/// <summary>Uniform random numbers from our own PCG32 generator, so a seed replays the same run on any .NET version.</summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _increment;

    public GameRandom(ulong seed)
    {
        _increment = (seed << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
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

    /// <summary>A float uniform over [a, b], both bounds included.</summary>
    public float Range(float a, float b)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly.
        float t = (NextUInt() >> 8) / 16777215f;
        return a + (b - a) * t;
    }
}
