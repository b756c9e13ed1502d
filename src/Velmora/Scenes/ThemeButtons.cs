/*
 * Makes sure the manager's four theme button fields are filled where possible, then points each
 * button at its handler. Existing buttons are kept, missing ones are made on their panel, and a
 * missing panel simply leaves the field null.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>Binds the four theme buttons of the start and game-over panels to their handlers, adding any a panel lacks.</summary>
public static class ThemeButtons
{
    public static void Bind(RunnerGameManager rgm)
    {
        // Place, size and colours repeat those in StartLayout, so a button made here looks the
        // same; change both together.
        rgm.SunButton ??= Make(rgm.GamePlayPanel, "SunButton", SpriteShape.Sun, Palette.Orange, new Vector2(36f, 48f), 132f);
        rgm.StarMoonButton ??= Make(rgm.GamePlayPanel, "StarMoonButton", SpriteShape.Moon, Palette.Ink, new Vector2(36f, 48f), 132f);
        rgm.GO_SunButton ??= Make(rgm.GameOverPanel, "GO_SunButton", SpriteShape.Sun, Palette.Orange, new Vector2(36f, 48f), 110f);
        rgm.GO_StarMoonButton ??= Make(rgm.GameOverPanel, "GO_StarMoonButton", SpriteShape.Moon, Palette.Ink, new Vector2(36f, 48f), 110f);
        SetHandler(rgm.SunButton, rgm.SUN);
        SetHandler(rgm.StarMoonButton, rgm.STAR_MOON);
        SetHandler(rgm.GO_SunButton, rgm.GO_SUN);
        SetHandler(rgm.GO_StarMoonButton, rgm.GO_STAR_MOON);
    }

    private static SceneObject? Make(SceneObject? panel, string name, SpriteShape icon, Color color, Vector2 at, float size)
    {
        if (panel == null)
        {
            return null;
        }

        // Made without a handler because Bind sets it afterwards, for new and existing buttons
        // alike.
        Button b = UiKit.IconButton(panel, name, icon, at, size, color, null);
        // Starts hidden, since sun and moon occupy the same spot.
        b.Owner.Active = false;
        return b.Owner;
    }

    private static void SetHandler(SceneObject? obj, Action handler)
    {
        Button? b = obj?.Get<Button>();
        if (b != null)
        {
            // Assigns instead of adding, so calling Bind again does not make a click run the
            // handler twice.
            b.OnClick = handler;
        }
    }
}
