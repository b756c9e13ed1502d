using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>The primary touch for this frame as the game sees it: whether it began, ended or is held, and where on the canvas; a touch in a banner's strip is not the game's.</summary>
public sealed class Touch
{
    private bool _wasDown;

    /// <summary>The touch began in this frame.</summary>
    public bool Began { get; private set; }

    /// <summary>The touch ended in this frame.</summary>
    public bool Ended { get; private set; }

    /// <summary>The touch is down at the end of this frame's input.</summary>
    public bool Held { get; private set; }

    /// <summary>Position in the game's canvas pixels (1080×1920, origin top-left), mapped from the screen through the viewport.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the touch was down when the last frame's input ended: a touch source's next state is read against it.</summary>
    internal bool WasDown
    {
        get => _wasDown;
        set => _wasDown = value;
    }

    internal void Update(TouchState s)
    {
        Position = s.Position;
        Began = s.PressedSinceLast || (s.Down && !_wasDown);
        Ended = s.ReleasedSinceLast || (!s.Down && _wasDown);
        Held = s.Down;
        _wasDown = s.Down;
    }
}
