namespace Velmora.Platform.Ads;

/// <summary>How the simulated ad networks behave (<c>--ads MODE</c>).</summary>
public enum AdsMode
{
    /// <summary>Loads take 0.3 to 2 s and fill four times in five.</summary>
    Normal,

    /// <summary>Every load fills at once.</summary>
    Fill,

    /// <summary>Every load fails at once (no network).</summary>
    None,

    /// <summary>Only the placement network fills (at once); the ad-unit network fails every load.</summary>
    FirstOnly,

    /// <summary>Only the ad-unit network fills (at once); the placement network fails every load.</summary>
    SecondOnly,
}
