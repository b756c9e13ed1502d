using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Engine.Ui;
using Velmora.Run;

namespace Velmora.Collection;

/// <summary>
/// Runs the ball collection: markers, price tags, paging buttons and the not-enough-coins message every frame;
/// after all updates it moves the ball sheet towards its page and acts on the last recorded tap (choose or buy).
/// </summary>
/// <remarks>
/// It keeps no copy of its state: the page, the chosen and marked balls, the purchases and the coins are read from
/// the stored settings every frame.
/// </remarks>
public sealed class SelectBallManager : Behaviour
{
    /// <summary>Number of pages of the collection.</summary>
    public const int PageCount = 5;

    /// <summary>Number of balls in the collection, ten to a page.</summary>
    public const int BallCount = PageCount * 10;

    /// <summary>How far apart the pages lie on the sheet, along y.</summary>
    public const float PageHeight = 5.8f;

    /// <summary>How fast the sheet moves to its page, in units per second.</summary>
    public const float SheetSpeed = 5f;

    /// <summary>What a locked ball costs.</summary>
    public const int Price = 400;

    /// <summary>Balls 0 to this number less one are free.</summary>
    public const int FreeBalls = 10;

    /// <summary>Where the sheet rests on the first page when the scene is entered.</summary>
    public static Vector3 FirstPagePlace => new(0f, -1.1f, 2f);

    /// <summary>One marker per ball number; entry i shows exactly while i is "BallGroupNo".</summary>
    public List<SceneObject> BallsGroup = new();

    /// <summary>The price tag of each ball; entry i shows unless ball i is bought. Its length is the number of balls.</summary>
    public List<SceneObject> BallPrice = new();

    private SettingsStore? _shownStore;
    private long _shownVersion;

    /// <summary>The sheet that carries every ball; paging moves it along y.</summary>
    public SceneObject? AllBall_BG;

    /// <summary>The name of the object on which the last tap was released.</summary>
    public string ColliderName = "";

    /// <summary>A page move started by the Next button is under way.</summary>
    public bool next;

    /// <summary>A page move started by the Prev button is under way.</summary>
    public bool prev;

    public SceneObject? NextButton;
    public SceneObject? PrevButton;

    /// <summary>The not-enough-coins message.</summary>
    public SceneObject? UnlockBallMsg;

    /// <summary>The text in the message that shows how many coins are missing.</summary>
    public Label? MsgTextValue;

    private string[] _unlockKeys = Array.Empty<string>();
    private string[] _ballNames = Array.Empty<string>();

    /// <summary>The last page.</summary>
    public static int LastPage => PageCount - 1;

    /// <summary>Where the sheet rests for a page: the first page keeps its own place, the others lie one page height apart.</summary>
    public static Vector3 PagePlace(int page) =>
        page == 0 ? FirstPagePlace : new Vector3(0f, page * PageHeight, FirstPagePlace.Z);

    /// <summary>Bounds the stored page and places the sheet at it.</summary>
    public override void OnEnter()
    {
        BallNameTables tables = BallNameTables.Of(Game, BallPrice.Count);
        _unlockKeys = tables.UnlockKeys;
        _ballNames = tables.Names;

        int page = BoundStoredPage();
        if (AllBall_BG != null)
        {
            AllBall_BG.LocalPosition = PagePlace(page);
        }
    }

    /// <summary>The name of ball i's tappable object.</summary>
    public static string BallName(int ball) => "Ball_" + ball.ToString(CultureInfo.InvariantCulture);

    /// <summary>The missing coins, the marker of the marked ball and the tags of the balls not bought.</summary>
    public override void OnFrame()
    {
        // All three come from stored values alone: nothing to redo until one of them changes.
        SettingsStore store = Store;
        if (ReferenceEquals(store, _shownStore) && store.Version == _shownVersion && (MsgTextValue == null || MsgTextValue.Text.Length > 0))
        {
            return;
        }

        _shownStore = store;
        _shownVersion = store.Version;

        // In doubles: a damaged store's most negative total must not wrap the difference.
        MsgTextValue?.SetNumber("", Price - (double)Store.GetInt(StoredKeys.TotalCoins));

        int marked = MarkedBall();
        for (int i = 0; i < BallsGroup.Count; i++)
        {
            BallsGroup[i].Active = i == marked;
        }

        for (int i = 0; i < BallPrice.Count; i++)
        {
            BallPrice[i].Active = Store.GetInt(_unlockKeys[i]) != 1;
        }
    }

    /// <summary>The page target, the paging buttons, the sheet's move, then the recorded tap.</summary>
    public override void OnLateFrame()
    {
        int page = Store.GetInt(StoredKeys.NextPrevCounter);
        float target = page * PageHeight;
        Store.SetFloat(StoredKeys.AllBgPos, target);
        SetShown(NextButton, page < LastPage);
        SetShown(PrevButton, page > 0);

        if (ColliderName == BallClick.NextButtonName && next)
        {
            next = !MoveSheet(target);
        }

        if (ColliderName == BallClick.PrevButtonName && prev)
        {
            prev = !MoveSheet(target);
        }

        if (BallClick.BallClicked)
        {
            BallClick.BallClicked = false;
            HandleTap();
        }
    }

    /// <summary>Moves the sheet towards the target height; true once it is there.</summary>
    private bool MoveSheet(float target)
    {
        if (AllBall_BG == null)
        {
            return true;
        }

        Vector3 p = AllBall_BG.LocalPosition;
        var goal = new Vector3(p.X, target, p.Z);
        Vector3 moved = VectorMath.MoveTowards(p, goal, SheetSpeed * Clock.DeltaTime);
        AllBall_BG.LocalPosition = moved;
        return VectorMath.SamePosition(moved, goal);
    }

    private void HandleTap()
    {
        int count = BallPrice.Count;
        int tapped = Array.IndexOf(_ballNames, ColliderName);
        if (tapped < 0)
        {
            // A paging button: nothing to choose.
            return;
        }

        if (tapped < FreeBalls)
        {
            Store.SetInt(StoredKeys.BallGroupNo, tapped);
            Store.SetInt(StoredKeys.BallNo, tapped);
            SetShown(UnlockBallMsg, false);
            return;
        }

        if (tapped >= count)
        {
            return;
        }

        Store.SetInt(StoredKeys.BallGroupNo, tapped);
        if (Store.GetInt(_unlockKeys[tapped]) == 1)
        {
            Store.SetInt(StoredKeys.BallNo, tapped);
            SetShown(UnlockBallMsg, false);
        }
        else if (Store.GetInt(StoredKeys.TotalCoins) >= Price)
        {
            // Both keys change in this one call, so every snapshot the store writes holds both or neither.
            Store.SetInt(StoredKeys.TotalCoins, Store.GetInt(StoredKeys.TotalCoins) - Price);
            Store.SetInt(_unlockKeys[tapped], 1);
            Store.SetInt(StoredKeys.BallNo, tapped);
            // In the file before the frame that shows the ball bought: a crash a moment later must not take it back.
            Store.SaveNow();
            SetShown(UnlockBallMsg, false);
        }
        else
        {
            SetShown(UnlockBallMsg, true);
        }
    }

    /// <summary>The ball whose marker shows; a stored number outside the balls counts as ball 0.</summary>
    private int MarkedBall()
    {
        int stored = Store.GetInt(StoredKeys.BallGroupNo);
        return stored >= 0 && stored < BallsGroup.Count ? stored : 0;
    }

    /// <summary>A stored page outside the pages (a damaged or hand-edited file) counts as the nearest one and is written back.</summary>
    private int BoundStoredPage()
    {
        int stored = Store.GetInt(StoredKeys.NextPrevCounter);
        int page = Math.Clamp(stored, 0, LastPage);
        if (page != stored)
        {
            Log.Write("NextPrevCounter " + stored.ToString(CultureInfo.InvariantCulture) + " is not one of the pages 0 to "
                + LastPage.ToString(CultureInfo.InvariantCulture) + "; using page " + page.ToString(CultureInfo.InvariantCulture));
            Store.SetInt(StoredKeys.NextPrevCounter, page);
        }

        return page;
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null)
        {
            obj.Active = shown;
        }
    }
}
