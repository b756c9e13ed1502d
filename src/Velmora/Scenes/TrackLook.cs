using Velmora.Engine.Rendering;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The materials of one game scene's track: themed surfaces, cycling walls, lines, decorations and set coins.</summary>
/// <remarks>Made per scene load: the theme and the colour cycle recolour these in place.</remarks>
public sealed class TrackLook
{
    /// <summary>The three floor materials the day and night looks paint white or black.</summary>
    public Material Surface_1 { get; } = new("Surface_1", Color.White);

    public Material Surface_2 { get; } = new("Surface_2", Color.White);

    public Material Surface_3 { get; } = new("Surface_3", Color.White);

    /// <summary>The first wall material of the colour cycle.</summary>
    public Material Wall0 { get; } = new("wall_0", Palette.Wall) { Emission = 0.12f };

    /// <summary>The second wall material of the colour cycle.</summary>
    public Material Wall1 { get; } = new("wall_1", Palette.Purple) { Emission = 0.12f };

    /// <summary>Lane lines: a soft glow that reads on white and on black floors.</summary>
    public Material Lines { get; } = new("TrackLines", Color.Hex("#45B8FF")) { Emission = 0.3f };

    /// <summary>The red and white kerbs along the floor's edges.</summary>
    public Material Kerbs { get; } = new("TrackKerbs", Color.White) { Emission = 0.2f };

    /// <summary>The start line's chequers.</summary>
    public Material Start { get; } = new("StartBand", Color.White) { Emission = 0.2f };

    public Material Pink { get; } = new("DecoPink", Color.Hex("#FF8FC8")) { Emission = 0.3f };

    public Material Mint { get; } = new("DecoMint", Color.Hex("#5BE7C4")) { Emission = 0.3f };

    public Material Sky { get; } = new("DecoSky", Color.Hex("#6FB7FF")) { Emission = 0.3f };

    public Material Gold { get; } = new("DecoGold", Palette.Gold) { Emission = 0.4f };

    public Material Cloud { get; } = new("DecoCloud", Color.Hex("#E2D8FF")) { Unlit = true };

    public Material Glow { get; } = new("DecoGlow", Color.Hex("#FFF3B0")) { Emission = 0.9f };

    /// <summary>Posts, hubs and frames of the moving hurdles.</summary>
    public Material Metal { get; } = new("TrackMetal", Color.Hex("#C9CEE0")) { Emission = 0.1f };

    /// <summary>Coins laid by the obstacle sets.</summary>
    public Material Coin { get; } = new("SetCoin", Color.White) { Emission = 0.25f };
}
