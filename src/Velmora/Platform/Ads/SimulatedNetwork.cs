using Velmora.Engine;

namespace Velmora.Platform.Ads;

/// <summary>
/// How a simulated ad network answers a load: after a latency drawn from a range it fills with a probability,
/// else fails. Draws come from a generator seeded from the game's seed, so a seeded run replays exactly.
/// </summary>
public sealed class SimulatedNetwork
{
    public const float DefaultMinLatency = 0.3f;
    public const float DefaultMaxLatency = 2f;
    public const float DefaultFillRate = 0.8f;

    private readonly GameRandom _random;

    public SimulatedNetwork(GameRandom random, float minLatency = DefaultMinLatency, float maxLatency = DefaultMaxLatency, float fillRate = DefaultFillRate)
    {
        _random = random;
        MinLatency = minLatency;
        MaxLatency = maxLatency;
        FillRate = fillRate;
    }

    public float MinLatency { get; }

    public float MaxLatency { get; }

    /// <summary>The share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; }

    /// <summary>The network of one of the two SDKs in a mode.</summary>
    public static SimulatedNetwork For(AdsMode mode, bool placementNetwork, GameRandom random) => mode switch
    {
        AdsMode.Fill => new SimulatedNetwork(random, 0f, 0f, 1f),
        AdsMode.None => new SimulatedNetwork(random, 0f, 0f, 0f),
        AdsMode.FirstOnly => new SimulatedNetwork(random, 0f, 0f, placementNetwork ? 1f : 0f),
        AdsMode.SecondOnly => new SimulatedNetwork(random, 0f, 0f, placementNetwork ? 0f : 1f),
        _ => new SimulatedNetwork(random),
    };

    /// <summary>Draws how the next load goes: its latency in unscaled seconds and whether it fills.</summary>
    public (double Latency, bool Fills) NextLoad()
    {
        double latency = MaxLatency > MinLatency ? _random.Range(MinLatency, MaxLatency) : MinLatency;
        bool fills = FillRate >= 1f || (FillRate > 0f && _random.Range(0f, 1f) < FillRate);
        return (latency, fills);
    }
}
