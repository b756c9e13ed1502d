using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Platform.Ads;

/// <summary>The widgets of the house-ad overlay that its controller changes while an ad shows.</summary>
public sealed class HouseAdView
{
    public required SceneObject Root { get; init; }

    public required SceneObject Interstitial { get; init; }

    public required SceneObject Rewarded { get; init; }

    public required SceneObject AppOpen { get; init; }

    /// <summary>The feature card's parts, one set per full-screen kind that carries a card.</summary>
    public required HouseAdCard InterstitialCard { get; init; }

    public required HouseAdCard RewardedCard { get; init; }

    public required Button InterstitialClose { get; init; }

    /// <summary>The round count shown where the close button comes.</summary>
    public required Label InterstitialCountdown { get; init; }

    public required Button RewardedEarlyClose { get; init; }

    public required Button RewardedClose { get; init; }

    public required Label RewardedStatus { get; init; }

    public required Label RewardedHint { get; init; }

    public required Panel RewardedBar { get; init; }

    /// <summary>The full width of the progress bar's fill.</summary>
    public required float RewardedBarWidth { get; init; }

    public required Button AppOpenContinue { get; init; }
}
