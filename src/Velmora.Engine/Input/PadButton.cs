namespace Velmora.Engine.Input;

/// <summary>A gamepad's buttons by their place on an Xbox-style pad (A is the lower face button).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Select,
    Up,
    Down,
    Left,
    Right,
}
