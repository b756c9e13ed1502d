namespace Velmora.Platform.Ads;

/// <summary>The error of an ad that failed to load.</summary>
public sealed class AdFailedToLoadEventArgs(AdError error) : EventArgs
{
    public AdError LoadAdError { get; } = error;
}
