namespace Velmora.Engine.Input;

/// <summary>The keyboard keys the game reads, whatever the backend calls them.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    Tab,
    Shift,
    Enter,
    Space,
    Escape,
    Home,
    End,
}
