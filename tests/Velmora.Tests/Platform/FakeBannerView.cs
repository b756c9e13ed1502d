/*
 * Stands in for a banner whose load results come only when the test asks for them. LoadAd just
 * counts the request, and FinishLoad or FailLoad later raises the outcome synchronously, without
 * checking that a load was requested.
 */
using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable banner: counts loads; the test raises its events.</summary>
internal sealed class FakeBannerView(string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public int LoadCount { get; private set; }

    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request) => LoadCount++;

    /// <summary>
    /// Only sets the flag; handlers stay subscribed and later events still reach them.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void FinishLoad() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new AdError(3, "fake", "No fill.")));

    /// <summary>
    /// Raises both events in one call, opening first.
    /// </summary>
    public void OpenAndClose()
    {
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
