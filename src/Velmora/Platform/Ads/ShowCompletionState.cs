namespace Velmora.Platform.Ads;

/// <summary>How a shown placement ended: closed early, watched to its end, or not known.</summary>
public enum ShowCompletionState
{
    Skipped,
    Completed,
    Unknown,
}
