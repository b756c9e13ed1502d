namespace Velmora.Platform;

/// <summary>
/// The build's identifiers and outbound links, kept in one place: a release build for a store changes them here.
/// </summary>
public static class BuildSettings
{
    /// <summary>The game's own page in the app store (also the text of a share).</summary>
    public const string StorePageLink = "https://play.google.com/store/apps/details?id=games.velmora.runner";

    /// <summary>The maker's developer page, listing its other games.</summary>
    public const string DeveloperPageLink = "https://play.google.com/store/apps/dev?id=velmora.games";

    /// <summary>The campaign tag the partner portal's link carries as utm_source and utm_medium.</summary>
    public const string CampaignTag = "velmora_app";

    /// <summary>The partner game portal.</summary>
    public const string GamePortalLink = "https://www.gamezop.com/?utm_source=" + CampaignTag + "&utm_medium=" + CampaignTag;

    /// <summary>The partner quiz portal.</summary>
    public const string QuizPortalLink = "https://www.qureka.com/";

    /// <summary>The second partner quiz portal.</summary>
    public const string LiveQuizLink = "https://www.qurekalite.com/";

    /// <summary>The high-score board of the leaderboard service.</summary>
    public const string LeaderboardHighScore = "velmora_high_score";

    /// <summary>The placement network's game ids.</summary>
    public const string AndroidGameId = "5090411";

    public const string IosGameId = "5090410";

    /// <summary>The ad-unit network's unit ids.</summary>
    public const string InterstitialUnitId = "ca-app-pub-velmora/interstitial";

    public const string RewardedUnitId = "ca-app-pub-velmora/rewarded";

    public const string BannerUnitId = "ca-app-pub-velmora/banner";

    public const string AppOpenUnitId = "ca-app-pub-velmora/app-open";

    /// <summary>Every link the game may open; the link service refuses anything else.</summary>
    public static IReadOnlyList<string> OwnLinks { get; } =
        [StorePageLink, DeveloperPageLink, GamePortalLink, QuizPortalLink, LiveQuizLink];
}
