using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A rounded button bound to a handler that runs when a touch presses and releases on it.</summary>
public sealed class Button : UiElement
{
    public Action? OnClick { get; set; }

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 56f;

    public Color Color { get; set; } = new(0.2f, 0.6f, 1f);

    public Color TextColor { get; set; } = Color.White;

    public float CornerRadius { get; set; } = 36f;

    /// <summary>An icon drawn left of the text (or alone when the text is empty).</summary>
    public SpriteShape? Icon
    {
        get => _hasIcon ? _icon : null;
        set
        {
            _hasIcon = value.HasValue;
            _icon = value.GetValueOrDefault();
        }
    }

    // Kept as a flag and a plain value: a nullable field cannot be set back by reflection without a box.
    private bool _hasIcon;
    private SpriteShape _icon;

    public Color IconColor { get; set; } = Color.White;

    public bool Interactable { get; set; } = true;

    /// <summary>Keys that press the button while it is shown, whatever has focus.</summary>
    public ButtonShortcut Shortcut { get; set; }

    /// <summary>True while a touch that began on it is held.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Runs the handler as a release on the button would.</summary>
    public void Click() => OnClick?.Invoke();
}
