namespace Velmora.Platform;

/// <summary>The system's UTC clock.</summary>
public sealed class SystemUtcClock : IUtcClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
