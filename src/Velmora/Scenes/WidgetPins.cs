using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// Keeps widgets centred on the canvas points where world objects show, so a label can travel with a 3D object
/// (the collection's price tags ride on the moving ball sheet).
/// </summary>
/// <remarks>Runs after all updates; it must be created after whatever moves the anchors in the late step.</remarks>
public sealed class WidgetPins : Behaviour
{
    private readonly List<UiElement> _widgets = new();
    private readonly List<SceneObject> _anchors = new();

    /// <summary>Pins are placed only while this object shows.</summary>
    public SceneObject? ShownWith;

    /// <summary>Keeps a widget (a child of a canvas root, so its position is on the canvas) centred on an anchor.</summary>
    public void Pin(UiElement widget, SceneObject anchor)
    {
        _widgets.Add(widget);
        _anchors.Add(anchor);
    }

    public override void OnLateFrame()
    {
        if (ShownWith is { ActiveInHierarchy: false })
        {
            return;
        }

        Camera? camera = CurrentScene.MainCamera;
        if (camera == null)
        {
            return;
        }

        for (int i = 0; i < _widgets.Count; i++)
        {
            UiElement w = _widgets[i];
            Vector2 at = camera.WorldToCanvasPoint(_anchors[i].Position, out _);
            w.Position = at - w.Size * 0.5f;
        }
    }
}
