using Velmora.Platform.Ads;

namespace Velmora.Tests.Platform;

/// <summary>A scriptable interstitial: counts loads and shows; the test raises its events.</summary>
internal sealed class FakeInterstitialAd(string adUnitId) : FakeFullScreenAd(adUnitId), IInterstitialAd;
