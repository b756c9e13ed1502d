using Velmora.Engine.Scenes;

namespace Velmora.ads;

/// <summary>Stand-in for the first network's rewarded placement until the ads work replaces it whole.</summary>
public sealed class RewardedVideoAd : Behaviour
{
    /// <summary>Set when a rewarded advertisement has been watched to its end; the score manager clears it.</summary>
    public bool WathCompleteAd;
}
