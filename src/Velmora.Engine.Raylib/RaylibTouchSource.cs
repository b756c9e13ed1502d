using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Input;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop's primary touch: the left mouse button, mapped into the portrait screen's pixels through the window's
/// letterbox (the game maps them on into its viewport).
/// A scripted touch set as <see cref="Override"/> (autoplay, input scripts) is reported instead while it is active.
/// A click too short for raylib's once-a-frame button state is recovered from X11's raw events where they exist.
/// </summary>
public sealed class RaylibTouchSource : ITouchSource, IDisposable
{
    private readonly LostClicks _lostClicks = new();
    private X11RawClicks? _rawClicks;
    private bool _rawTried;
    private bool _wasDown;

    /// <summary>The letterbox mapping window pixels to screen pixels; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Canvas.Width * 0.5f, Canvas.Height * 0.5f);

    /// <summary>A scripted touch reported instead of the mouse and keys while <see cref="OverrideActive"/> is set.</summary>
    public ScriptedTouch? Override { get; set; }

    /// <summary>Whether a set <see cref="Override"/> is used; switching it off gives the mouse back.</summary>
    public bool OverrideActive { get; set; } = true;

    /// <summary>The pointer's last position on the screen, whether or not a button is down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public TouchState Poll()
    {
        Vector2 mouse = Letterbox.WindowToCanvas(Raylib_cs.Raylib.GetMousePosition());
        PointerPosition = mouse;
        if (Override != null && OverrideActive)
        {
            TouchState scripted = Override.Poll();
            _wasDown = scripted.Down;
            // Real clicks meanwhile are the script's to ignore, not to come back later.
            _rawClicks?.Take(false, out _, out _);
            return scripted;
        }

        bool mouseDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        bool mousePressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool mouseReleased = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool lostClick = LostClickThisFrame(mouseDown, mousePressed || (mouseDown && !_wasDown));
        if (lostClick && !mouseDown && !_wasDown)
        {
            // The press and the release both came between two frames: a touch that began and ended in this one.
            return new TouchState(false, mouse, true, true);
        }

        if (mouseDown || mousePressed || mouseReleased)
        {
            bool pressed = mousePressed || (mouseDown && !_wasDown);
            bool released = mouseReleased && (_wasDown || mousePressed);
            _wasDown = mouseDown;
            return new TouchState(mouseDown, mouse, pressed, released);
        }

        bool wasDown = _wasDown;
        _wasDown = false;
        return new TouchState(false, mouse, false, wasDown);
    }

    /// <summary>Closes the raw-event connection.</summary>
    public void Dispose()
    {
        _rawClicks?.Dispose();
        _rawClicks = null;
    }

    private bool LostClickThisFrame(bool windowDown, bool windowPressed)
    {
        if (!_rawTried)
        {
            // Opened on the first frame, once the window is there.
            _rawTried = true;
            _rawClicks = X11RawClicks.TryOpen();
        }

        if (_rawClicks == null)
        {
            return false;
        }

        // Raw events come from clicks anywhere on the desktop: only those over the focused game window count.
        Vector2 p = Raylib_cs.Raylib.GetMousePosition();
        bool overWindow = Raylib_cs.Raylib.IsWindowFocused()
            && p.X >= 0f && p.Y >= 0f && p.X < Raylib_cs.Raylib.GetScreenWidth() && p.Y < Raylib_cs.Raylib.GetScreenHeight();
        _rawClicks.Take(overWindow, out int presses, out int releases);
        return _lostClicks.Next(presses, releases, windowPressed, windowDown);
    }
}
