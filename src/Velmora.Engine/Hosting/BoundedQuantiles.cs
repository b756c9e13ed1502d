namespace Velmora.Engine.Hosting;

/// <summary>
/// Percentiles of a stream of non-negative values in fixed memory: exact (nearest rank) while the values fit the
/// room made up front, then read from a histogram of the same values kept all along.
/// </summary>
/// <remarks>
/// The histogram's buckets split every power of two into <see cref="BucketsPerOctave"/> equal parts, so a percentile
/// read from it is off by at most <see cref="RelativeResolution"/> of the value (values under
/// <see cref="Smallest"/>, zero included, share the first bucket; those over <see cref="Largest"/> the last).
/// Nothing is allocated after the constructor.
/// </remarks>
public sealed class BoundedQuantiles
{
    /// <summary>Sub-buckets per power of two: 128 keeps a read within 0.4 % of the value.</summary>
    public const int BucketsPerOctave = 128;

    /// <summary>How far a percentile read from the histogram may be from the exact one, relative to it.</summary>
    public const double RelativeResolution = 0.5 / BucketsPerOctave;

    private const int MantissaShift = 52 - 7;
    private const int SmallestExponent = -20;
    private const int LargestExponent = 40;

    /// <summary>The smallest value the histogram tells apart from zero (2^-20).</summary>
    public static readonly double Smallest = Math.ScaleB(1.0, SmallestExponent);

    /// <summary>The largest value the histogram tells apart from larger ones (2^40).</summary>
    public static readonly double Largest = Math.ScaleB(1.0, LargestExponent);

    private const int LastBucket = (LargestExponent - SmallestExponent) * BucketsPerOctave + 1;

    private static readonly long FirstKey = BitConverter.DoubleToInt64Bits(Smallest) >> MantissaShift;

    private readonly double[] _exact;
    private readonly long[] _buckets = new long[LastBucket + 1];
    private long _count;
    private bool _sorted;

    /// <summary>Keeps the first <paramref name="exactCapacity"/> values exactly.</summary>
    public BoundedQuantiles(int exactCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(exactCapacity);
        _exact = new double[exactCapacity];
    }

    /// <summary>Values added.</summary>
    public long Count => _count;

    /// <summary>Whether every value added is held exactly, so percentiles are exact.</summary>
    public bool Exact => _count <= _exact.Length;

    /// <summary>Bytes this holds, the same whatever the number of values added.</summary>
    public long RetainedBytes => (_exact.Length + _buckets.Length) * 8L;

    public void Add(double value)
    {
        if (_count < _exact.Length)
        {
            _exact[_count] = value;
            _sorted = false;
        }

        _buckets[Bucket(value)]++;
        _count++;
    }

    /// <summary>The value below which a fraction p (0 to 1) of the values lie (nearest rank); 0 without values.</summary>
    /// <remarks>Sorts the exact values in place the first time after an add: their order means nothing.</remarks>
    public double Percentile(double p)
    {
        if (_count == 0)
        {
            return 0;
        }

        long rank = Math.Clamp((long)Math.Ceiling(Math.Clamp(p, 0, 1) * _count) - 1, 0, _count - 1);
        if (Exact)
        {
            if (!_sorted)
            {
                Array.Sort(_exact, 0, (int)_count);
                _sorted = true;
            }

            return _exact[rank];
        }

        long seen = 0;
        for (int b = 0; b < _buckets.Length; b++)
        {
            seen += _buckets[b];
            if (seen > rank)
            {
                return Middle(b);
            }
        }

        return Middle(LastBucket);
    }

    private static int Bucket(double value)
    {
        if (!(value >= Smallest))
        {
            return 0;
        }

        if (value >= Largest)
        {
            return LastBucket;
        }

        long key = BitConverter.DoubleToInt64Bits(value) >> MantissaShift;
        return (int)(key - FirstKey) + 1;
    }

    /// <summary>The middle of a bucket's range: the value a read from it gives.</summary>
    private static double Middle(int bucket)
    {
        if (bucket == 0)
        {
            return 0;
        }

        if (bucket == LastBucket)
        {
            return Largest;
        }

        long key = FirstKey + bucket - 1;
        double low = BitConverter.Int64BitsToDouble(key << MantissaShift);
        double high = BitConverter.Int64BitsToDouble((key + 1) << MantissaShift);
        return (low + high) / 2;
    }
}
