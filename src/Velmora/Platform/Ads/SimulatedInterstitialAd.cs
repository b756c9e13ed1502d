namespace Velmora.Platform.Ads;

/// <summary>A simulated interstitial: loads through the network, shows the house interstitial once.</summary>
internal sealed class SimulatedInterstitialAd(SimulatedAdUnitAds sdk, string adUnitId)
    : SimulatedFullScreenAd(sdk, adUnitId, HouseAdKind.Interstitial), IInterstitialAd;
