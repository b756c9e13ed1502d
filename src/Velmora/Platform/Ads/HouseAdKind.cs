namespace Velmora.Platform.Ads;

/// <summary>The full-screen house ads the simulated networks show.</summary>
public enum HouseAdKind
{
    /// <summary>A feature card; its close button appears after 3 seconds.</summary>
    Interstitial,

    /// <summary>A 5-second countdown; closing before the end is a skipped view.</summary>
    Rewarded,

    /// <summary>A welcome card with "Continue to Velmora".</summary>
    AppOpen,
}
