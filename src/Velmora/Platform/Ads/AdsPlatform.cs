using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Platform.Ads;

/// <summary>Sets up the two simulated ad networks, their house-ad overlay and the UTC clock for a game; services already set (fakes) are kept.</summary>
public static class AdsPlatform
{
    // Separate streams from the game's seed: the ads replay with --seed, and their draws never shift the track's.
    private const ulong PlacementSalt = 0xA5A5_0001UL;
    private const ulong UnitSalt = 0xA5A5_0002UL;
    private const ulong HouseSalt = 0xA5A5_0003UL;

    public static void Install(Game game, AdsMode mode)
    {
        MainThreadQueue queue = MainThreadQueue.Of(game);
        if (game.Services.TryGet<IUtcClock>() == null)
        {
            game.Services.Set<IUtcClock>(new SystemUtcClock());
        }

        bool needPlacements = game.Services.TryGet<IPlacementAds>() == null;
        bool needUnits = game.Services.TryGet<IAdUnitAds>() == null;
        if (!needPlacements && !needUnits)
        {
            return;
        }

        HouseAdOverlay overlay = game.Services.TryGet<HouseAdOverlay>() ?? new HouseAdOverlay(game, Stream(game, HouseSalt));
        game.Services.Set(overlay);
        if (needPlacements)
        {
            game.Services.Set<IPlacementAds>(new SimulatedPlacementAds(SimulatedNetwork.For(mode, true, Stream(game, PlacementSalt)), queue, overlay));
        }

        if (needUnits)
        {
            var units = new SimulatedAdUnitAds(game, SimulatedNetwork.For(mode, false, Stream(game, UnitSalt)), queue, overlay, Stream(game, UnitSalt + 16));
            game.Services.Set<IAdUnitAds>(units);
        }

        game.Log.Write("ads: simulated networks, mode " + AdsModes.Names[(int)mode]);
    }

    private static GameRandom Stream(Game game, ulong salt) => new(unchecked((game.Random.Seed * 0x9E37_79B9_7F4A_7C15UL) ^ salt));
}
