using System.Globalization;
using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Player;
using Velmora.Run;

namespace Velmora.AutoPlay;

/// <summary>
/// The bot's ends of runs and its shopping: it stops dodging so the hearts run out, and at the game-over panel,
/// with enough coins, opens the collection, pages to the next locked ball and buys it, as a player's taps would.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>A visit to the collection that has bought nothing after this long goes back.</summary>
    public const double ShopSeconds = 30;

    // Time for a tap to be handled before the bot looks again.
    private const double TapSettleSeconds = 0.25;

    private SelectBallManager? _sbm;
    private Action? _openCollection;
    private Action? _closeCollection;
    private bool _shopped;
    private double _shopSince;
    private double _shopWaitUntil;
    private (int Ball, int Coins)? _pendingPurchase;

    /// <summary>Balls the bot has bought.</summary>
    public int BallsBought { get; private set; }

    private void EnterCollection()
    {
        _sbm = Find<SelectBallManager>();
        _openCollection = _rgm == null ? null : _rgm.SELECT_BALL_GAME_OVER;
        _closeCollection = _rgm == null ? null : _rgm.SELECT_BALL_BACK;
        _shopped = false;
    }

    private bool InCollection() => _rgm?.BallPanel != null && _rgm.BallPanel.ActiveInHierarchy;

    /// <summary>The bot no longer dodges: it heads for the nearest hazard ahead (the middle lane when none is near) until the hearts run out.</summary>
    private void StopDodging()
    {
        Camera? camera = CurrentScene.MainCamera;
        if (camera == null || _rgm!.Balls.Count == 0)
        {
            return;
        }

        Vector3 ball = _rgm.Balls[_chosen!.Index(_rgm.Balls.Count)].Position;
        Vector2 aim = CanvasPointFor(camera, NearestHazardX(ball));
        if (_steering)
        {
            _touch!.Move(aim);
        }
        else
        {
            _touch!.Press(aim);
            _steering = true;
        }
    }

    private float NearestHazardX(Vector3 ball)
    {
        float nearest = LookAhead;
        float x = 0f;
        WatchVolumes();
        for (int v = 0; v < _watched.Count; v++)
        {
            (Volume vol, bool hazard) = _watched[v];
            if (!hazard || !vol.IsLive)
            {
                continue;
            }

            Vector3 p = vol.Owner.Position;
            float ahead = p.Z - ball.Z;
            if (ahead > 1f && ahead < nearest && p.Y < 1.3f)
            {
                nearest = ahead;
                x = Math.Clamp(p.X, -RunnerPlayerManager.SideLimit, RunnerPlayerManager.SideLimit);
            }
        }

        return x;
    }

    /// <summary>At the game-over panel, once per panel: opens the collection when the coins buy a locked ball.</summary>
    private bool OpenCollectionToBuy()
    {
        if (_shopped || _sbm == null || Store.GetInt(StoredKeys.TotalCoins) < SelectBallManager.Price || NextLockedBall() < 0)
        {
            return false;
        }

        Button? open = FindButton(_openCollection);
        if (open == null)
        {
            return false;
        }

        _shopped = true;
        _shopSince = Clock.Time;
        _shopWaitUntil = Clock.Time + TapSettleSeconds;
        Tap(open);
        return true;
    }

    /// <summary>In the collection: pages to the next locked ball and taps it while the coins last, then goes back.</summary>
    private void Shop()
    {
        CountPurchase();
        if (Clock.Time < _shopWaitUntil || _sbm == null)
        {
            return;
        }

        int target = NextLockedBall();
        if (target < 0 || Store.GetInt(StoredKeys.TotalCoins) < SelectBallManager.Price || Clock.Time - _shopSince > ShopSeconds)
        {
            Button? back = FindButton(_closeCollection);
            if (back != null)
            {
                Tap(back);
                _shopWaitUntil = Clock.Time + TapSettleSeconds;
            }

            return;
        }

        if (_sbm.next || _sbm.prev)
        {
            // The sheet is on its way to a page.
            return;
        }

        int page = Store.GetInt(StoredKeys.NextPrevCounter);
        int wanted = target / 10;
        SceneObject? paging = page < wanted ? _sbm.NextButton : page > wanted ? _sbm.PrevButton : null;
        if (paging != null)
        {
            if (paging.ActiveInHierarchy && paging.Get<Button>() is { } b)
            {
                Tap(b);
            }

            _shopWaitUntil = Clock.Time + TapSettleSeconds;
            return;
        }

        SceneObject? ball = _sbm.AllBall_BG?.FindChild(SelectBallManager.BallName(target));
        Camera? camera = CurrentScene.MainCamera;
        if (ball == null || camera == null)
        {
            return;
        }

        int coins = Store.GetInt(StoredKeys.TotalCoins);
        _touch!.Press(camera.WorldToCanvasPoint(ball.Position, out _));
        _releaseNext = true;
        _shopWaitUntil = Clock.Time + TapSettleSeconds;
        _pendingPurchase = (target, coins);
    }

    /// <summary>Logs a purchase the sheet's late step has made since the bot's tap.</summary>
    private void CountPurchase()
    {
        if (_pendingPurchase is not { } p || Store.GetInt(StoredKeys.UnlockBall(p.Ball)) != 1)
        {
            return;
        }

        _pendingPurchase = null;
        BallsBought++;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"autoplay bought ball {p.Ball}: {p.Coins} coins before, {Store.GetInt(StoredKeys.TotalCoins)} left, {BallsBought} bought"));
    }

    /// <summary>The lowest-numbered ball not yet bought, or -1 when every ball is owned.</summary>
    private int NextLockedBall()
    {
        int count = _sbm?.BallPrice.Count ?? 0;
        for (int i = SelectBallManager.FreeBalls; i < count; i++)
        {
            if (Store.GetInt(StoredKeys.UnlockBall(i)) != 1)
            {
                return i;
            }
        }

        return -1;
    }
}
