namespace Velmora.Platform;

/// <summary>Whether the device can reach the network; read every frame, so it must answer from memory.</summary>
public interface INetworkReachability
{
    /// <summary>The latest known reachability; true until the first check has answered.</summary>
    bool IsReachable { get; }
}
