using System.Numerics;

namespace Velmora.AutoPlay;

/// <summary>What a volume on the track is to the bot.</summary>
public enum AheadKind
{
    /// <summary>Costs a heart on contact: a hurdle, a hole or an enemy.</summary>
    Hazard,

    /// <summary>Worth running through: a coin, a diamond or a heart.</summary>
    Pickup,
}

/// <summary>A hazard or pickup on the track, by its world bounds.</summary>
public readonly record struct AheadVolume(Vector3 Min, Vector3 Max, AheadKind Kind);
