using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.AutoPlay;

/// <summary>The bot's taps on the game's buttons, which it finds by the handler they are bound to, as shown and interactable.</summary>
internal sealed class MenuDriver(BotHand hand)
{
    // Scenes without a run get this long before the bot looks for a skip button.
    private const double SkipAfterSeconds = 1.5;

    private double _idleSince;

    /// <summary>A new scene: the wait before skipping starts again.</summary>
    public void Enter(double now) => _idleSince = now;

    /// <summary>Taps the shown button bound to a handler; a steering finger is lifted first, which takes this turn.</summary>
    public void Press(Scene scene, Action? handler)
    {
        Button? b = Find(scene, handler);
        if (b != null)
        {
            if (hand.StopSteering())
            {
                return;
            }

            Tap(b);
        }
    }

    /// <summary>Taps a button at its middle.</summary>
    public void Tap(Button b) => hand.Tap(b);

    /// <summary>Scenes without a run (splash, ads): after a moment, press a shown skip button.</summary>
    public void SkipOtherScene(Scene scene, double now)
    {
        if (now - _idleSince < SkipAfterSeconds)
        {
            return;
        }

        _idleSince = now;
        IReadOnlyList<SceneObject> all = scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            SceneObject o = all[i];
            if (o.ActiveInHierarchy && o.Get<Button>() is { Interactable: true } b && o.Name.Contains("Skip", StringComparison.OrdinalIgnoreCase))
            {
                Tap(b);
                return;
            }
        }
    }

    /// <summary>The shown, interactable button bound to a handler, looked for canvas by canvas.</summary>
    public static Button? Find(Scene scene, Action? handler)
    {
        if (handler == null)
        {
            return null;
        }

        List<Canvas> canvases = scene.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            Button? found = FindBelow(canvases[c].Owner, handler);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static Button? FindBelow(SceneObject obj, Action handler)
    {
        if (!obj.Active)
        {
            return null;
        }

        Button? b = obj.Get<Button>();
        if (b != null && b.Interactable && b.OnClick != null && b.OnClick.Equals(handler))
        {
            return b;
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Button? found = FindBelow(children[i], handler);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
