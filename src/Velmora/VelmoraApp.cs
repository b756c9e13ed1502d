using Velmora.Engine.Hosting;
using Velmora.FrontEnd;
using Velmora.Platform;
using Velmora.Platform.Ads;
using Velmora.Run;

namespace Velmora;

/// <summary>The game's entry: registers its scenes and platform services with a running engine.</summary>
public static class VelmoraApp
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = Scenes.SplashScene.Name;

    /// <summary>Seconds between two desktop reachability checks.</summary>
    public const double ReachabilityPollSeconds = 5;

    /// <summary>Registers every scene builder and the desktop services the game needs; services already set (fakes) are kept.</summary>
    public static void Install(Game game, AdsMode ads = AdsMode.Normal)
    {
        Scenes.SceneCatalog.RegisterAll(game.Scenes);
        RunnerScoreManager.KeepTexts(game);
        if (game.Services.TryGet<INetworkReachability>() == null)
        {
            // Polls on first use, on its own timer thread; interfaces only, so the game sends nothing over the network.
            game.Services.Set<INetworkReachability>(new DesktopNetworkReachability(TimeSpan.FromSeconds(ReachabilityPollSeconds)));
        }

        if (game.Services.TryGet<ILinkService>() == null)
        {
            game.Services.Set<ILinkService>(new DesktopLinkService(game.Log, clipboard: () => game.Services.TryGet<IClipboard>(), notify: Notices.Of(game).Show, post: game.Post));
        }

        if (game.Services.TryGet<IShareService>() == null)
        {
            game.Services.Set<IShareService>(new DesktopShareService(game.Log, () => game.Services.TryGet<IClipboard>(), Notices.Of(game).Show));
        }

        if (game.Services.TryGet<ILeaderboardService>() == null)
        {
            string? dataFolder = game.Settings.FilePath == null ? null : Path.GetDirectoryName(game.Settings.FilePath);
            game.Services.Set<ILeaderboardService>(new LocalLeaderboard(dataFolder, game.Log, game.Post));
        }

        if (game.Services.TryGet<IScreenSleep>() == null)
        {
            game.Services.Set<IScreenSleep>(new DesktopScreenSleep(game.Log));
        }

        AdsPlatform.Install(game, ads);
        // The splash and the ads scene show the ring in the stored look too.
        Theme.FocusRingLook.Apply(game.Focus, game.Settings.GetText(StoredKeys.Theme) == "Night");
    }
}
