using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>One running frame as it reached the game: its time, touch, cover, the game's own flags and the events before it.</summary>
public struct ReplayFrame
{
    /// <summary>The most events one frame keeps; more between two frames are dropped (nobody presses keys that fast).</summary>
    public const int MaxEvents = 8;

    /// <summary>The real duration handed to the frame, before any clamping.</summary>
    public float FrameTime;

    public TouchState Touch;

    /// <summary>Whether another app (a full-screen ad) covered the game when the frame began.</summary>
    public bool Covered;

    /// <summary>Flags the game keeps per frame (its platform's answers), read as it began.</summary>
    public byte GameBits;

    /// <summary>Events in arrival order, one byte each (<see cref="ReplayEvent"/>), packed low byte first.</summary>
    public ulong Events;

    public int EventCount;

    public readonly ReplayEvent EventAt(int i) => (ReplayEvent)(byte)(Events >> (8 * i));

    public void AddEvent(ReplayEvent e)
    {
        if (EventCount < MaxEvents)
        {
            Events |= (ulong)(byte)e << (8 * EventCount);
            EventCount++;
        }
    }
}
