using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A horizontal slider with a value from 0 to 1, dragged by the touch.</summary>
public sealed class Slider : UiElement
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color FillColor { get; set; } = new(1f, 0.75f, 0.2f);

    public Color KnobColor { get; set; } = Color.White;

    /// <summary>False for a slider that only shows a value (it takes no touches).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Called with the new value when the touch moves it.</summary>
    public Action<float>? OnChanged { get; set; }

    /// <summary>How far one arrow-key press moves the slider.</summary>
    public float KeyStep { get; set; } = 0.05f;

    /// <summary>Moves the value by <see cref="KeyStep"/> times <paramref name="steps"/> (an arrow key while it has focus).</summary>
    public void Nudge(int steps)
    {
        // Rounded to the step's grid, so stepping back and forth lands on exactly 0.5 again.
        float v = Math.Clamp(MathF.Round((_value + steps * KeyStep) / KeyStep) * KeyStep, 0f, 1f);
        if (v != _value)
        {
            _value = v;
            OnChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value as a move of the player's would, telling <see cref="OnChanged"/> when it changes (Home and End).</summary>
    public void MoveTo(float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _value;
        if (v != _value)
        {
            _value = v;
            OnChanged?.Invoke(v);
        }
    }

    internal void SetFromCanvasX(float x)
    {
        float v = Math.Clamp((x - CanvasPosition.X) / Math.Max(1f, Size.X), 0f, 1f);
        if (v != _value)
        {
            _value = v;
            OnChanged?.Invoke(v);
        }
    }
}
