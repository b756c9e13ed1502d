using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>A UTC clock the test sets and moves.</summary>
internal sealed class FakeUtcClock : IUtcClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
