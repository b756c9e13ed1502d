using Velmora.Engine.Scenes;

namespace Velmora.scenes;

/// <summary>The living track of the game scene: spawners, obstacle sets, track pieces, walls and decorations.</summary>
public static class TrackContent
{
    /// <summary>Adds the track to a game scene whose run control, balls and camera rig are already built.</summary>
    public static void Build(Scene scene)
    {
    }
}
