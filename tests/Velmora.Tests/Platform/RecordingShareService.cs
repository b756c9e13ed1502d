using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>A share service that only records what it was given, in order.</summary>
public sealed class RecordingShareService : IShareService
{
    public List<(string Subject, string Text)> Shared { get; } = new();

    public void Share(string subject, string text) => Shared.Add((subject, text));
}
