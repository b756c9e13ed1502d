using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;

namespace Velmora.Collection;

/// <summary>The collection's coin total and page number, from the stored settings every frame.</summary>
public sealed class BallPanelTexts : Behaviour
{
    /// <summary>Shows "TotalCoins".</summary>
    public Label? Coins;

    /// <summary>Shows the page as "PAGE n OF 5".</summary>
    public Label? Page;

    private int _shownPage = -1;

    public override void OnFrame()
    {
        Coins?.SetNumber("", Store.GetInt(StoredKeys.TotalCoins));
        int page = Math.Clamp(Store.GetInt(StoredKeys.NextPrevCounter), 0, SelectBallManager.LastPage);
        if (Page != null && page != _shownPage)
        {
            _shownPage = page;
            Page.Text = "PAGE " + (page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " OF "
                + SelectBallManager.PageCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
