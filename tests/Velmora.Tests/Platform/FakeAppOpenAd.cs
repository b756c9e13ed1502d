/*
 * Stands in for an app-open ad whose course the test directs by hand. Show only adds to ShowCount
 * and raises nothing; the test then calls Present, Dismiss or another raising method, which runs
 * the subscribed handlers at once on the calling thread, or does nothing when there are none.
 */
using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable app-open ad: counts shows; the test raises its events.</summary>
internal sealed class FakeAppOpenAd : IAppOpenAd
{
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;

    public event EventHandler<EventArgs>? OnAdDidRecordImpression;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public int ShowCount { get; private set; }

    public void Show() => ShowCount++;

    /// <summary>
    /// Leaves no trace, so events can still be raised after it.
    /// </summary>
    public void Destroy()
    {
    }

    public void Present() => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);

    public void Dismiss() => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty);

    public void FailPresent(string message) => OnAdFailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(new AdError(1, "fake", message)));

    public void Impression() => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty);

    public void Paid(string currency, long value) => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue(currency, value)));
}
