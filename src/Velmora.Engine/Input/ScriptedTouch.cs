using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>A touch source driven by code: tests, the input script and the autoplay bot press and release it.</summary>
/// <remarks>
/// Its points are screen points, as a real finger's are; a driver that aims at the game's canvas maps its point with
/// <see cref="Hosting.Game.ScreenPointOf(System.Numerics.Vector2)"/> (the same point unless a banner insets the game).
/// </remarks>
public sealed class ScriptedTouch : ITouchSource
{
    private bool _down;
    private bool _pressed;
    private bool _released;
    private Vector2 _position;

    public bool Down => _down;

    public Vector2 Position => _position;

    /// <summary>Puts the finger down at a screen point.</summary>
    public void Press(Vector2 canvasPoint)
    {
        _position = canvasPoint;
        if (!_down)
        {
            _pressed = true;
        }

        _down = true;
    }

    /// <summary>Moves a held finger (or the hover point).</summary>
    public void Move(Vector2 canvasPoint) => _position = canvasPoint;

    public void Release()
    {
        if (_down)
        {
            _released = true;
        }

        _down = false;
    }

    /// <summary>A press and release that both land in the next frame.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }

    public TouchState Poll()
    {
        var s = new TouchState(_down, _position, _pressed, _released);
        _pressed = false;
        _released = false;
        return s;
    }
}
