using Velmora.Platform;

namespace Velmora.Tests.Scenes;

/// <summary>A reachability the test switches by hand.</summary>
internal sealed class FakeNetworkReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}
