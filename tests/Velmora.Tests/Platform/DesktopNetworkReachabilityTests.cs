/*
 * Tests how DesktopNetworkReachability holds the latest answer of its check delegate, and how
 * VelmoraApp.Install registers it as a service. The one-hour interval keeps repeated timer checks
 * out of the tests, which steer the answers through the delegate and PollNow.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Settings;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class DesktopNetworkReachabilityTests
{
    [Fact]
    public void BeforeTheFirstAnswer_TheNetworkCountsAsReachable()
    {
        // Not disposed: the timer thread may still be about to wait on it.
        var checking = new ManualResetEventSlim(false);
        using var reach = new DesktopNetworkReachability(TimeSpan.FromHours(1), () =>
        {
            // The first check, on the timer thread, cannot answer before the test has read the value.
            checking.Wait();
            return false;
        });
        Assert.True(reach.IsReachable);
        // A count of zero proves that the true read above is the starting value and not an answer
        // from the check.
        Assert.Equal(0, reach.CheckCount);
        // Lets the blocked check return, so the timer thread is not left waiting.
        checking.Set();
    }

    [Fact]
    public void EachCheck_KeepsItsAnswer_ForTheFrameLoopToRead()
    {
        // The lambda captures the variable itself, so each poll reads its current value.
        bool up = false;
        using var reach = new DesktopNetworkReachability(TimeSpan.FromHours(1), () => up);
        reach.PollNow();
        Assert.False(reach.IsReachable);

        up = true;
        reach.PollNow();
        Assert.True(reach.IsReachable);
    }

    [Fact]
    public void Install_RegistersTheDesktopReachability_UnlessOneIsSet()
    {
        var log = new Log { ToConsole = false };
        using var host = new HeadlessHost(log, new SettingsStore(null, log, false));
        VelmoraApp.Install(host.Game);
        Assert.IsType<DesktopNetworkReachability>(host.Game.Services.Get<INetworkReachability>());

        var log2 = new Log { ToConsole = false };
        using var host2 = new HeadlessHost(log2, new SettingsStore(null, log2, false));
        var fake = new Scenes.FakeNetworkReachability();
        // The fake has to be registered before Install runs, because Install keeps a service it
        // finds already set.
        host2.Game.Services.Set<INetworkReachability>(fake);
        VelmoraApp.Install(host2.Game);
        Assert.Same(fake, host2.Game.Services.Get<INetworkReachability>());
    }
}
