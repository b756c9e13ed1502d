using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;

namespace Velmora.Bench;

/// <summary>The headless baseline: the engine's own frame loop over an empty scene, with the figures the game's --bench prints.</summary>
internal static class BareHeadless
{
    public static int Run(double seconds)
    {
        var log = new Log { ToConsole = true };
        using var host = new HeadlessHost(log, new SettingsStore(null, log, false));
        host.Game.Scenes.Register("Empty", _ => { });
        host.Game.Scenes.LoadNow("Empty");
        host.Run(new HostSettings { Seconds = seconds, Bench = true });
        return 0;
    }
}
