namespace Velmora.Engine.Replays;

/// <summary>What can reach the game between two frames (keys and the pad come with each frame's touch instead).</summary>
public enum ReplayEvent : byte
{
    /// <summary>The app went to the background.</summary>
    Away = 1,

    /// <summary>The app came back to the foreground.</summary>
    Returned = 2,
}
