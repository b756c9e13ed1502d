/*
 * Checks the constants of BuildSettings against the metadata compiled into their assembly, and
 * checks the form of the links and ad ids among them. The theory takes name and value pairs from
 * Settings and looks each name up by reflection, while the two facts test whole groups for shared
 * host, scheme, uniqueness and spelling.
 */
using System.Reflection;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// The first string is the metadata key without its "Velmora." prefix, so a renamed build
    /// property has to be renamed here too.
    /// </summary>
    public static TheoryData<string, string> Settings => new()
    {
        { "StorePageLink", BuildSettings.StorePageLink },
        { "DeveloperPageLink", BuildSettings.DeveloperPageLink },
        { "CampaignTag", BuildSettings.CampaignTag },
        { "GamePortalLink", BuildSettings.GamePortalLink },
        { "QuizPortalLink", BuildSettings.QuizPortalLink },
        { "LiveQuizLink", BuildSettings.LiveQuizLink },
        { "LeaderboardHighScore", BuildSettings.LeaderboardHighScore },
        { "AndroidGameId", BuildSettings.AndroidGameId },
        { "IosGameId", BuildSettings.IosGameId },
        { "InterstitialUnitId", BuildSettings.InterstitialUnitId },
        { "RewardedUnitId", BuildSettings.RewardedUnitId },
        { "BannerUnitId", BuildSettings.BannerUnitId },
        { "AppOpenUnitId", BuildSettings.AppOpenUnitId },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void EachSetting_IsTheBuildPropertyTheAssemblyCarries(string name, string value)
    {
        // A missing key gives null, which fails the comparison with a non-null value; a key
        // carried twice makes SingleOrDefault throw.
        string? carried = typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "Velmora." + name)?.Value;
        Assert.Equal(value, carried);
    }

    [Fact]
    public void EveryLink_IsUnderTheOneBaseOnAReservedExampleDomain_AndTheAllowListIsExactlyThem()
    {
        string[] links =
            [BuildSettings.StorePageLink, BuildSettings.DeveloperPageLink, BuildSettings.GamePortalLink, BuildSettings.QuizPortalLink, BuildSettings.LiveQuizLink];
        // The first link sets the host that the others must share.
        string host = new Uri(links[0]).Host;
        foreach (string link in links)
        {
            var uri = new Uri(link);
            Assert.Equal(Uri.UriSchemeHttps, uri.Scheme);
            Assert.Equal(host, uri.Host);
        }

        Assert.EndsWith(".example", host, StringComparison.Ordinal);
        // The comparison is ordered, so OwnLinks must list the same links in the same sequence as
        // the array above.
        Assert.Equal(links, BuildSettings.OwnLinks);
        Assert.Equal(links.Length, links.Distinct().Count());
    }

    [Fact]
    public void EveryAdId_IsAPlainVelmoraName()
    {
        string[] ids =
            [BuildSettings.AndroidGameId, BuildSettings.IosGameId, BuildSettings.InterstitialUnitId, BuildSettings.RewardedUnitId, BuildSettings.BannerUnitId, BuildSettings.AppOpenUnitId];
        foreach (string id in ids)
        {
            // The pattern is anchored and case-sensitive: "velmora-banner-1" would pass,
            // "Velmora-Banner" would not.
            Assert.Matches("^velmora-[a-z0-9-]+$", id);
        }
    }
}
