using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// Turns the steering keys (arrows, A/D), the D-pad and the left stick into the finger the game steers by: a held key
/// or a full deflection holds it at the screen's left or right edge, a partial deflection between the middle and
/// the edge; inside the dead zone the stick lets go. A real touch always wins.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Where a held left key puts the finger, in canvas pixels.</summary>
    public static readonly Vector2 LeftEdge = new(40f, 1300f);

    /// <summary>Where a held right key puts the finger, in canvas pixels.</summary>
    public static readonly Vector2 RightEdge = new(1040f, 1300f);

    /// <summary>Stick deflections up to this size count as the stick at rest.</summary>
    public const float DeadZone = 0.25f;

    private bool _fingerDown;
    private int _lastKeySide;

    /// <summary>Whether the keys' finger is down and which side was pressed last: a replay starts where the run did.</summary>
    internal (bool FingerDown, int LastSide) Carried
    {
        get => (_fingerDown, _lastKeySide);
        set => (_fingerDown, _lastKeySide) = value;
    }

    /// <summary>Whether the last <see cref="Apply"/> gave the keys' finger (held, or just let go) rather than the touch.</summary>
    public bool Keyed { get; private set; }

    /// <summary>The touch the game sees: <paramref name="touch"/> itself unless keys or the pad steer while it is up.</summary>
    public TouchState Apply(TouchState touch, KeyPadState keys, bool steer)
    {
        Keyed = false;
        if (touch.Down || touch.PressedSinceLast || touch.ReleasedSinceLast)
        {
            _fingerDown = touch.Down;
            return touch;
        }

        float x = steer ? FingerX(keys) : float.NaN;
        if (!float.IsNaN(x))
        {
            bool began = !_fingerDown;
            _fingerDown = true;
            Keyed = true;
            return new TouchState(true, new Vector2(x, LeftEdge.Y), began, false);
        }

        bool wasDown = _fingerDown;
        _fingerDown = false;
        Keyed = wasDown;
        return touch with { ReleasedSinceLast = wasDown };
    }

    /// <summary>The finger's canvas x for the keys, D-pad and stick, or NaN when none steers.</summary>
    private float FingerX(KeyPadState keys)
    {
        bool left = keys.Held(Key.Left) || keys.Held(Key.A) || keys.Held(PadButton.Left);
        bool right = keys.Held(Key.Right) || keys.Held(Key.D) || keys.Held(PadButton.Right);
        if (keys.Presses(Key.Left) > 0 || keys.Presses(Key.A) > 0 || keys.Presses(PadButton.Left) > 0)
        {
            _lastKeySide = -1;
        }

        if (keys.Presses(Key.Right) > 0 || keys.Presses(Key.D) > 0 || keys.Presses(PadButton.Right) > 0)
        {
            _lastKeySide = 1;
        }

        // With both held the one pressed last wins.
        int side = left && right ? (_lastKeySide != 0 ? _lastKeySide : 1) : left ? -1 : right ? 1 : 0;
        if (side != 0)
        {
            return side < 0 ? LeftEdge.X : RightEdge.X;
        }

        float s = keys.Stick.X;
        if (MathF.Abs(s) <= DeadZone)
        {
            return float.NaN;
        }

        // Just past the dead zone is the middle; the stick's rim is the edge a key holds.
        float share = (MathF.Abs(s) - DeadZone) / (1f - DeadZone);
        float middle = (LeftEdge.X + RightEdge.X) * 0.5f;
        return middle + MathF.Sign(s) * share * (RightEdge.X - middle);
    }
}
