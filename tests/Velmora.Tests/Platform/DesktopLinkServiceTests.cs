/*
 * Tests which links DesktopLinkService accepts and what it does with them. The opener delegate
 * passed to the constructor stands in for the system's own, so a test can count calls or force a
 * failed start, and a log sink collects the lines the service reports.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class DesktopLinkServiceTests
{
    /// <summary>
    /// The entry that begins with StorePageLink shows that a matching prefix is not enough: text
    /// after an own link makes it foreign.
    /// </summary>
    public static TheoryData<string?> ForeignLinks => new()
    {
        null,
        "",
        "https://evil.example/",
        "file:///etc/passwd",
        BuildSettings.StorePageLink + "; rm -rf ~",
        "javascript:alert(1)",
        "/usr/bin/xterm",
    };

    [Theory]
    [MemberData(nameof(ForeignLinks))]
    public void ALinkThatIsNotTheGamesOwn_IsRefusedWithOneLine_AndNothingStarts(string? link)
    {
        var log = new Log { ToConsole = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        int started = 0;
        // The opener is where a start would be prepared, so a count of zero shows that a refused
        // link never got that far.
        var links = new DesktopLinkService(log, opener: l =>
        {
            started++;
            return new ProcessStartInfo("true");
        });

        links.Open(link!);

        Assert.Equal(0, started);
        Assert.Single(lines);
        Assert.StartsWith("link refused", lines[0]);
    }

    [Fact]
    public void NonHttpLinks_AreRefusedEvenWhenListed()
    {
        // Both links are on the list given here, so only the scheme can explain why one is refused
        // and the other allowed.
        var links = new DesktopLinkService(new Log { ToConsole = false }, ["ftp://velmora.example/", "https://velmora.example/"]);
        Assert.False(links.IsAllowed("ftp://velmora.example/"));
        Assert.True(links.IsAllowed("https://velmora.example/"));
    }

    [Fact]
    public void AnOwnLink_GoesToTheOpenerAsOneArgument_AndAFailedOpenerIsOneLogLine()
    {
        var log = new Log { ToConsole = false };
        var lines = new List<string>();
        using var logged = new ManualResetEventSlim(false);
        log.AddSink(l =>
        {
            // The line is added before the event is set, so the waiting test finds it in the list
            // once it wakes.
            lines.Add(l);
            logged.Set();
        });
        string? given = null;
        var links = new DesktopLinkService(log, opener: l =>
        {
            given = l;
            // No program exists at this path, and without the shell Process.Start throws, which
            // brings about the failure the test waits for.
            var start = new ProcessStartInfo("/nonexistent/velmora-opener") { UseShellExecute = false };
            start.ArgumentList.Add(l);
            return start;
        });

        links.Open(BuildSettings.GamePortalLink);

        // The start happens on a worker thread; its failure is reported through the log.
        Assert.True(logged.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(BuildSettings.GamePortalLink, given);
        Assert.Single(lines);
        Assert.StartsWith("link could not be opened: " + BuildSettings.GamePortalLink, lines[0]);
    }

    [Fact]
    public void ThePortalLink_CarriesOneCampaignTag()
    {
        var query = new Uri(BuildSettings.GamePortalLink).Query;
        // Source and medium both carry the same CampaignTag value.
        Assert.Contains("utm_source=" + BuildSettings.CampaignTag, query);
        Assert.Contains("utm_medium=" + BuildSettings.CampaignTag, query);
    }
}
