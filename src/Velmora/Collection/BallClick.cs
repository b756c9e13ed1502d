using Velmora.Engine.Scenes;

namespace Velmora.Collection;

/// <summary>
/// On each tappable ball of the collection and on the two paging buttons: a released tap records itself for
/// <see cref="SelectBallManager"/>, whose late step acts on it; the paging buttons also move the page counter.
/// </summary>
public sealed class BallClick : Behaviour
{
    /// <summary>The object name of the button that shows the next page.</summary>
    public const string NextButtonName = "NextButton";

    /// <summary>The object name of the button that shows the previous page.</summary>
    public const string PrevButtonName = "PrevButton";

    /// <summary>A tap on a ball or paging button waits to be handled; shared by every ball and button.</summary>
    public static bool BallClicked;

    public SelectBallManager? SBM;

    public override void OnEnter()
    {
        SBM = Find<SelectBallManager>();
        BallClicked = false;
    }

    /// <summary>Records the tap; a paging tap while a move in its direction is under way changes the page no further.</summary>
    public override void OnTapReleased()
    {
        // A paging button's click reaches this directly, which may come before the engine's entry call.
        SBM ??= Find<SelectBallManager>();
        if (SBM == null)
        {
            return;
        }

        string name = Owner.Name;
        SBM.ColliderName = name;
        BallClicked = true;
        if (name == NextButtonName && !SBM.next)
        {
            SBM.next = true;
            Store.SetInt(Run.StoredKeys.NextPrevCounter, Store.GetInt(Run.StoredKeys.NextPrevCounter) + 1);
        }

        if (name == PrevButtonName && !SBM.prev)
        {
            SBM.prev = true;
            Store.SetInt(Run.StoredKeys.NextPrevCounter, Store.GetInt(Run.StoredKeys.NextPrevCounter) - 1);
        }
    }
}
