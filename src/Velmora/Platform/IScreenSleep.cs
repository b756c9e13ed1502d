namespace Velmora.Platform;

/// <summary>The display's sleep time-out: how long the screen may stay idle before it dims or locks.</summary>
public interface IScreenSleep
{
    /// <summary>The time-out that keeps the display awake for as long as the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sets the time-out in seconds, or <see cref="NeverSleep"/>.</summary>
    void SetSleepTimeout(int seconds);
}
