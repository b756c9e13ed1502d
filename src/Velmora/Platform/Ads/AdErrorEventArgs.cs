namespace Velmora.Platform.Ads;

/// <summary>The error of a full-screen ad that failed to show.</summary>
public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError { get; } = error;
}
