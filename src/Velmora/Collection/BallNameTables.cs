using Velmora.Engine.Hosting;
using Velmora.Run;

namespace Velmora.Collection;

/// <summary>The balls' stored unlock keys and object names, made once per game: every entry into the game scene reads them.</summary>
internal sealed class BallNameTables
{
    private BallNameTables(int count)
    {
        UnlockKeys = new string[count];
        Names = new string[count];
        for (int i = 0; i < count; i++)
        {
            UnlockKeys[i] = StoredKeys.UnlockBall(i);
            Names[i] = SelectBallManager.BallName(i);
        }
    }

    public string[] UnlockKeys { get; }

    public string[] Names { get; }

    /// <summary>The tables for <paramref name="count"/> balls: the game's shared ones, or new ones for another count.</summary>
    public static BallNameTables Of(Game game, int count)
    {
        BallNameTables shared = game.Services.GetOrAdd(count, static n => new BallNameTables(n));
        return shared.Names.Length == count ? shared : new BallNameTables(count);
    }
}
