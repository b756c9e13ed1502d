namespace Velmora.Platform;

/// <summary>
/// The build's identifiers and outbound links, kept in one place. Their values are build properties
/// (Velmora* in src/Velmora/Velmora.csproj): a release for a store sets them at build time, not here.
/// </summary>
public static class BuildSettings
{
    /// <summary>The game's own page in the store (also the text of a share).</summary>
    public const string StorePageLink = BuildProperties.StorePageLink;

    /// <summary>The maker's page, listing its other games.</summary>
    public const string DeveloperPageLink = BuildProperties.DeveloperPageLink;

    /// <summary>The campaign tag the partner portal's link carries as utm_source and utm_medium.</summary>
    public const string CampaignTag = BuildProperties.CampaignTag;

    /// <summary>The partner game portal.</summary>
    public const string GamePortalLink = BuildProperties.GamePortalLink;

    /// <summary>The partner quiz portal.</summary>
    public const string QuizPortalLink = BuildProperties.QuizPortalLink;

    /// <summary>The second partner quiz portal.</summary>
    public const string LiveQuizLink = BuildProperties.LiveQuizLink;

    /// <summary>The high-score board of the leaderboard service.</summary>
    public const string LeaderboardHighScore = BuildProperties.LeaderboardHighScore;

    /// <summary>The placement network's game ids.</summary>
    public const string AndroidGameId = BuildProperties.AndroidGameId;

    public const string IosGameId = BuildProperties.IosGameId;

    /// <summary>The ad-unit network's unit ids.</summary>
    public const string InterstitialUnitId = BuildProperties.InterstitialUnitId;

    public const string RewardedUnitId = BuildProperties.RewardedUnitId;

    public const string BannerUnitId = BuildProperties.BannerUnitId;

    public const string AppOpenUnitId = BuildProperties.AppOpenUnitId;

    /// <summary>Every link the game may open; the link service refuses anything else.</summary>
    public static IReadOnlyList<string> OwnLinks { get; } =
        [StorePageLink, DeveloperPageLink, GamePortalLink, QuizPortalLink, LiveQuizLink];
}
