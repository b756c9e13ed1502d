/*
 * Serves fixed colours by name, plus a wrapped list for the ball patterns. Inside the
 * Velmora.scenes namespace a plain Palette means this class, ahead of an imported
 * Velmora.Widgets.Palette, while UiKit uses the one in its own namespace. A shared colour changed
 * only here therefore leaves UiKit's cards, pills and overlays as they were.
 */
using Velmora.Engine.Rendering;

namespace Velmora.scenes;

/// <summary>The game's colours: bright casual tones for the world, the pickups and the interface.</summary>
public static class Palette
{
    public static Color Sky => Color.Hex("#8FD3FF");
    public static Color SkyHorizon => Color.Hex("#D8F1FF");
    public static Color Floor => Color.Hex("#F7F5FF");
    public static Color FloorLane => Color.Hex("#C9BCFF");
    public static Color FloorStripe => Color.Hex("#EAE4FF");
    public static Color Wall => Color.Hex("#7B6CF6");
    public static Color Hurdle => Color.Hex("#FF5C8A");
    public static Color Hurdle10 => Color.Hex("#22C7A9");
    public static Color Hole => Color.Black;

    public static Color Gold => Color.Hex("#FFC83D");
    public static Color GoldLight => Color.Hex("#FFE9A3");
    public static Color GoldDark => Color.Hex("#E89B0C");
    public static Color Diamond => Color.Hex("#3FE0FF");
    public static Color DiamondLight => Color.Hex("#C9F7FF");
    public static Color Heart => Color.Hex("#FF4D6D");
    public static Color HeartLight => Color.Hex("#FFB3C1");
    public static Color Crash => Color.Hex("#FF7A1A");
    public static Color CrashLight => Color.Hex("#FFE066");

    public static Color Ink => Color.Hex("#2B2D42");
    public static Color InkSoft => Color.Hex("#5C5F7A");
    public static Color Card => Color.Hex("#FFFFFF");
    public static Color CardTint => Color.Hex("#F3F0FF");
    public static Color Pill => new(1f, 1f, 1f, 0.92f);
    public static Color PillEdge => new(0.55f, 0.45f, 0.95f, 0.55f);
    public static Color Overlay => new(0.08f, 0.06f, 0.2f, 0.55f);
    public static Color TextShadow => new(0.1f, 0.08f, 0.3f, 0.45f);
    public static Color Title => Color.Hex("#7B4DFF");
    public static Color ScoreText => Color.Hex("#FF8A00");

    public static Color Green => Color.Hex("#34C759");
    public static Color Orange => Color.Hex("#FF9F1C");
    /// <summary>
    /// Equal to Heart but written separately, so changing one leaves the other alone.
    /// </summary>
    public static Color Red => Color.Hex("#FF4D6D");
    public static Color Blue => Color.Hex("#3D8BFF");
    public static Color Purple => Color.Hex("#8E5CF7");
    public static Color Teal => Color.Hex("#14B8A6");
    public static Color Warning => Color.Hex("#E63946");

    /// <summary>The colours the balls' looks are made of.</summary>
    public static Color BallColor(int i) => BallColors[((i % BallColors.Length) + BallColors.Length) % BallColors.Length];

    /// <summary>
    /// Read from the array, so the count and the wrap in BallColor follow its length. Adding a
    /// colour also shifts which ones BallLooks gets, since its indexes run past the end: ball 11
    /// asks for 11 * 5 + 1 = 56, which wraps to 8 with 16 colours.
    /// </summary>
    public static int BallColorCount => BallColors.Length;

    /// <summary>
    /// The order is part of the balls' looks, because BallLooks picks by position. Negative indexes
    /// wrap too: -1 becomes 15, the last entry.
    /// </summary>
    private static readonly Color[] BallColors =
    {
        Color.Hex("#FF5C5C"), Color.Hex("#FF9F1C"), Color.Hex("#FFD93D"), Color.Hex("#6BCB77"),
        Color.Hex("#4D96FF"), Color.Hex("#9B5DE5"), Color.Hex("#F15BB5"), Color.Hex("#00BBF9"),
        Color.Hex("#00F5D4"), Color.Hex("#FFFFFF"), Color.Hex("#2B2D42"), Color.Hex("#FF8FAB"),
        Color.Hex("#A0E426"), Color.Hex("#FF6B35"), Color.Hex("#3A86FF"), Color.Hex("#8338EC"),
    };
}
