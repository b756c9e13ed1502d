namespace Velmora.Engine.Input;

/// <summary>Supplies the primary touch once per frame (the mouse's left button on the desktop).</summary>
public interface ITouchSource
{
    /// <summary>The state since the last call, position in canvas pixels.</summary>
    TouchState Poll();
}
