namespace Velmora.Platform;

/// <summary>The device's date and time in UTC, for what must age across app runs and background hours (an app-open ad's 4 hours).</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}
