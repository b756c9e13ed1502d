using Velmora.Engine.Rendering;

namespace Velmora.Widgets;

/// <summary>The game's colours: bright casual tones for the world, the pickups and the interface.</summary>
public static class Palette
{
    public static Color Sky => Color.Hex("#8FD3FF");
    public static Color SkyHorizon => Color.Hex("#D8F1FF");
    public static Color Wall => Color.Hex("#7B6CF6");
    public static Color Hurdle => Color.Hex("#FF5C8A");
    public static Color Hurdle10 => Color.Hex("#22C7A9");
    public static Color Hole => Color.Black;

    /// <summary>The ring round every hole: it reads on the day and the night floor alike, whatever colour the hole itself has.</summary>
    public static Color HoleRim => new(1f, 0.36f, 0.2f, 0.85f);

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

    /// <summary>The focus ring on the day look's white and sky: near-black ink, edged in the night colour.</summary>
    public static Color FocusRingDay => Color.Hex("#14122B");

    /// <summary>The focus ring on the night look's black: bright yellow, edged in the day colour.</summary>
    public static Color FocusRingNight => Color.Hex("#FFE14D");

    public static Color Green => Color.Hex("#34C759");
    public static Color Orange => Color.Hex("#FF9F1C");
    public static Color Red => Color.Hex("#FF4D6D");
    public static Color Blue => Color.Hex("#3D8BFF");
    public static Color Purple => Color.Hex("#8E5CF7");
    public static Color Teal => Color.Hex("#14B8A6");
    public static Color Warning => Color.Hex("#E63946");

    /// <summary>Number of colours the balls' looks are made of.</summary>
    public const int BallColorCount = 16;

    /// <summary>One of the colours the balls' looks are made of, by any index (wrapped).</summary>
    public static Color BallColor(int i) => Color.Hex((((i % BallColorCount) + BallColorCount) % BallColorCount) switch
    {
        0 => "#FF5C5C",
        1 => "#FF9F1C",
        2 => "#FFD93D",
        3 => "#6BCB77",
        4 => "#4D96FF",
        5 => "#9B5DE5",
        6 => "#F15BB5",
        7 => "#00BBF9",
        8 => "#00F5D4",
        9 => "#FFFFFF",
        10 => "#2B2D42",
        11 => "#FF8FAB",
        12 => "#A0E426",
        13 => "#FF6B35",
        14 => "#3A86FF",
        _ => "#8338EC",
    });
}
