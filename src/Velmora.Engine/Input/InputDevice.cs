namespace Velmora.Engine.Input;

/// <summary>What the player used last: hints name its keys or buttons.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
