using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.scenes;

/// <summary>Moves a widget by its object's animated local position (canvas pixels), since widgets are placed by their own rectangle.</summary>
public sealed class UiMotion : Behaviour
{
    private UiElement? _widget;
    private Vector2 _rest;

    public override void OnEnter()
    {
        _widget = Owner.Get<UiElement>();
        _rest = _widget?.Position ?? Vector2.Zero;
    }

    /// <summary>Runs after the animation players, so the widget shows this frame's pose.</summary>
    public override void OnLateFrame()
    {
        if (_widget != null)
        {
            Vector3 offset = Owner.LocalPosition;
            _widget.Position = _rest + new Vector2(offset.X, offset.Y);
        }
    }
}
