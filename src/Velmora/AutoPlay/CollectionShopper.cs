using System.Globalization;
using Velmora.Collection;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;

namespace Velmora.AutoPlay;

/// <summary>
/// The bot's shopping: at the game-over panel, with enough coins, it opens the collection, pages to the next locked
/// ball and buys it, as a player's taps would, then goes back.
/// </summary>
internal sealed class CollectionShopper(Game game, BotHand hand, MenuDriver menu)
{
    /// <summary>A visit to the collection that has bought nothing after this long goes back.</summary>
    public const double ShopSeconds = 30;

    // Time for a tap to be handled before the bot looks again.
    private const double TapSettleSeconds = 0.25;

    private RunnerGameManager? _rgm;
    private SelectBallManager? _sbm;
    private Action? _openCollection;
    private Action? _closeCollection;
    private bool _shopped;
    private double _shopSince;
    private double _shopWaitUntil;
    private (int Ball, int Coins)? _pendingPurchase;

    /// <summary>Balls the bot has bought.</summary>
    public int BallsBought { get; private set; }

    private double Now => game.Clock.Time;

    private int Coins => game.Settings.GetInt(StoredKeys.TotalCoins);

    /// <summary>A new scene: its collection and buttons; one visit per scene.</summary>
    public void Enter(Scene scene, RunnerGameManager? rgm)
    {
        _rgm = rgm;
        _sbm = scene.Find<SelectBallManager>();
        _openCollection = rgm == null ? null : rgm.SELECT_BALL_GAME_OVER;
        _closeCollection = rgm == null ? null : rgm.SELECT_BALL_BACK;
        _shopped = false;
    }

    /// <summary>The collection is in front.</summary>
    public bool Open => _rgm?.BallPanel != null && _rgm.BallPanel.ActiveInHierarchy;

    /// <summary>At the game-over panel, once per panel: opens the collection when the coins buy a locked ball.</summary>
    public bool OpenToBuy(Scene scene)
    {
        if (_shopped || _sbm == null || Coins < SelectBallManager.Price || NextLockedBall() < 0)
        {
            return false;
        }

        Button? open = MenuDriver.Find(scene, _openCollection);
        if (open == null)
        {
            return false;
        }

        _shopped = true;
        _shopSince = Now;
        _shopWaitUntil = Now + TapSettleSeconds;
        menu.Tap(open);
        return true;
    }

    /// <summary>In the collection: pages to the next locked ball and taps it while the coins last, then goes back.</summary>
    public void Shop(Scene scene)
    {
        CountPurchase();
        if (Now < _shopWaitUntil || _sbm == null)
        {
            return;
        }

        int target = NextLockedBall();
        if (target < 0 || Coins < SelectBallManager.Price || Now - _shopSince > ShopSeconds)
        {
            Button? back = MenuDriver.Find(scene, _closeCollection);
            if (back != null)
            {
                menu.Tap(back);
                _shopWaitUntil = Now + TapSettleSeconds;
            }

            return;
        }

        if (_sbm.next || _sbm.prev)
        {
            // The sheet is on its way to a page.
            return;
        }

        int page = game.Settings.GetInt(StoredKeys.NextPrevCounter);
        int wanted = target / 10;
        SceneObject? paging = page < wanted ? _sbm.NextButton : page > wanted ? _sbm.PrevButton : null;
        if (paging != null)
        {
            if (paging.ActiveInHierarchy && paging.Get<Button>() is { } b)
            {
                menu.Tap(b);
            }

            _shopWaitUntil = Now + TapSettleSeconds;
            return;
        }

        SceneObject? ball = _sbm.AllBall_BG?.FindChild(SelectBallManager.BallName(target));
        Camera? camera = scene.MainCamera;
        if (ball == null || camera == null)
        {
            return;
        }

        int coins = Coins;
        hand.Tap(camera.WorldToCanvasPoint(ball.Position, out _));
        _shopWaitUntil = Now + TapSettleSeconds;
        _pendingPurchase = (target, coins);
    }

    /// <summary>Logs a purchase the sheet's late step has made since the bot's tap.</summary>
    private void CountPurchase()
    {
        if (_pendingPurchase is not { } p || game.Settings.GetInt(StoredKeys.UnlockBall(p.Ball)) != 1)
        {
            return;
        }

        _pendingPurchase = null;
        BallsBought++;
        game.Log.Write(string.Create(CultureInfo.InvariantCulture, $"autoplay bought ball {p.Ball}: {p.Coins} coins before, {Coins} left, {BallsBought} bought"));
    }

    /// <summary>The lowest-numbered ball not yet bought, or -1 when every ball is owned.</summary>
    private int NextLockedBall()
    {
        int count = _sbm?.BallPrice.Count ?? 0;
        for (int i = SelectBallManager.FreeBalls; i < count; i++)
        {
            if (game.Settings.GetInt(StoredKeys.UnlockBall(i)) != 1)
            {
                return i;
            }
        }

        return -1;
    }
}
