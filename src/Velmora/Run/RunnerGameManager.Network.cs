using Velmora.Platform;

namespace Velmora.Run;

/// <summary>The no-internet notice, shown while the platform reports the network unreachable.</summary>
public sealed partial class RunnerGameManager
{
    private INetworkReachability? _network;

    private void FindNetwork()
    {
        _network = Game.Services.TryGet<INetworkReachability>();
    }

    private void ShowNetworkNotice()
    {
        // The service answers from memory; it polls the network on its own thread.
        SetShown(internet_canvas, _network != null && !_network.IsReachable);
    }
}
