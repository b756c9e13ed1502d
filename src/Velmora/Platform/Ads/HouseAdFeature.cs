using Velmora.Collection;
using Velmora.Engine.Rendering;
using Velmora.Widgets;

namespace Velmora.Platform.Ads;

/// <summary>One game feature a house ad can tell about: its picture, colours and two lines of text.</summary>
public sealed record HouseAdFeature(SpriteShape Icon, Color IconColor, Color Art, string Title, string Line)
{
    /// <summary>The features, in the order a draw picks them from; a ball of the collection is added per draw.</summary>
    public static IReadOnlyList<HouseAdFeature> Fixed { get; } =
    [
        new(SpriteShape.Moon, Palette.GoldLight, Color.Hex("#2B2A6B"), "RUN BY NIGHT", "Switch to the night look on the start screen"),
        new(SpriteShape.Heart, Palette.Heart, Color.Hex("#FFE3EA"), "SPARE HEARTS", "Pick up hearts and shrug off a crash"),
        new(SpriteShape.Diamond, Palette.Diamond, Color.Hex("#173F5F"), "DIAMOND RUSH", "Catch the diamonds between the hurdles"),
        new(SpriteShape.Coin, Palette.Gold, Color.Hex("#FFF4CC"), "COIN TRAILS", "Follow the gold lines for a fuller purse"),
    ];

    /// <summary>The first ball that costs coins; the ones before it are free, so an ad tells only of later ones.</summary>
    public const int FirstLockedBall = SelectBallManager.FreeBalls;

    /// <summary>A locked ball of the collection, by number (shown 1-based).</summary>
    public static HouseAdFeature Ball(int index) =>
        new(SpriteShape.Circle, Palette.BallColor(index), Color.Hex("#EDE7FF"), "BALL NO. " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "Unlock it for " + SelectBallManager.Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins in the collection");
}
