/*
 * Stands in for a full-screen ad whose timing the test controls. Calls from the code under test
 * only change counters and flags, and no event is raised until the test calls a method such as
 * FinishLoad, Open or Close. The interstitial and rewarded fakes derive from it.
 */
using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable full-screen ad unit: counts loads and shows; the test raises its events.</summary>
internal abstract class FakeFullScreenAd(string adUnitId)
{
    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public string AdUnitId { get; } = adUnitId;

    public int LoadCount { get; private set; }

    public int ShowCount { get; private set; }

    public bool Loaded { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// A field-like event is null while nobody subscribes, so this shows whether a failure handler
    /// is attached.
    /// </summary>
    public bool HasFailedToLoadHandler => OnAdFailedToLoad != null;

    public void LoadAd(AdRequest request) => LoadCount++;

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        // Counts even when nothing is loaded; a show uses up the loaded ad.
        ShowCount++;
        Loaded = false;
    }

    public void Destroy() => Destroyed = true;

    public void FinishLoad()
    {
        // Set before the event, so a handler that asks IsLoaded sees true.
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void FailLoad(string message = "No fill.") => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new AdError(3, "fake", message)));

    public void Open() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void FailShow() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(4, "fake", "not ready")));
}
