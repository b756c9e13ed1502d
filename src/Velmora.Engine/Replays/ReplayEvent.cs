namespace Velmora.Engine.Replays;

/// <summary>What can reach the game between two frames.</summary>
public enum ReplayEvent : byte
{
    Back = 1,
    Left = 2,
    Right = 3,

    /// <summary>The app went to the background.</summary>
    Away = 4,

    /// <summary>The app came back to the foreground.</summary>
    Returned = 5,
}
