using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>A link service that only records what it was asked to open, in order.</summary>
public sealed class RecordingLinkService : ILinkService
{
    public List<string> Opened { get; } = new();

    public void Open(string link) => Opened.Add(link);
}
