using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// The keyboard and the gamepad since the last frame: which keys and buttons are held, how often each was pressed
/// (a tap shorter than a frame still counts) and, for a key held down, its auto-repeats; the pad's left stick and name.
/// </summary>
/// <remarks>One instance lives as long as the game and is refilled every frame, so reading input allocates nothing.</remarks>
public sealed class KeyPadState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly int[] _keyPresses = new int[KeyCount];
    private readonly int[] _keyRepeats = new int[KeyCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly int[] _padPresses = new int[PadCount];

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The plugged-in pad's name as its driver gives it ("" when none).</summary>
    public string PadName { get; private set; } = "";

    /// <summary>The left stick, each axis from -1 to 1 (x to the right, y down).</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Any key or pad button was pressed since the last frame.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Any pad button was pressed since the last frame.</summary>
    public bool AnyPadPressed { get; private set; }

    public bool Held(Key key) => _keyDown[(int)key];

    /// <summary>Presses of the key since the last frame, each counted even when it was released again before the frame.</summary>
    public int Presses(Key key) => _keyPresses[(int)key];

    /// <summary>Presses plus the auto-repeats of a key held down: the steps a slider or a list moves.</summary>
    public int Steps(Key key) => _keyPresses[(int)key] + _keyRepeats[(int)key];

    public bool Held(PadButton button) => _padDown[(int)button];

    public int Presses(PadButton button) => _padPresses[(int)button];

    /// <summary>Makes this state the same as another (a replay hands the game its recorded keys so).</summary>
    public void CopyFrom(KeyPadState other)
    {
        Array.Copy(other._keyDown, _keyDown, KeyCount);
        Array.Copy(other._keyPresses, _keyPresses, KeyCount);
        Array.Copy(other._keyRepeats, _keyRepeats, KeyCount);
        Array.Copy(other._padDown, _padDown, PadCount);
        Array.Copy(other._padPresses, _padPresses, PadCount);
        PadConnected = other.PadConnected;
        PadName = other.PadName;
        Stick = other.Stick;
        AnyKeyPressed = other.AnyKeyPressed;
        AnyPadPressed = other.AnyPadPressed;
    }

    /// <summary>Forgets the last frame's presses; a source calls it before filling in the new ones.</summary>
    public void BeginFrame()
    {
        Array.Clear(_keyPresses);
        Array.Clear(_keyRepeats);
        Array.Clear(_padPresses);
        AnyKeyPressed = false;
        AnyPadPressed = false;
    }

    /// <summary>Sets a key's state for this frame.</summary>
    public void SetKey(Key key, bool down, int presses = 0, int repeats = 0)
    {
        _keyDown[(int)key] = down;
        _keyPresses[(int)key] = Math.Max(0, presses);
        _keyRepeats[(int)key] = Math.Max(0, repeats);
        AnyKeyPressed |= presses > 0;
    }

    /// <summary>Sets whether a pad is plugged in and its name; unplugging lets go of all its buttons.</summary>
    public void SetPad(bool connected, string name)
    {
        PadConnected = connected;
        PadName = connected ? name : "";
        if (!connected)
        {
            Array.Clear(_padDown);
            Stick = Vector2.Zero;
        }
    }

    /// <summary>Sets a pad button's state for this frame.</summary>
    public void SetPadButton(PadButton button, bool down, int presses = 0)
    {
        _padDown[(int)button] = down && PadConnected;
        _padPresses[(int)button] = PadConnected ? Math.Max(0, presses) : 0;
        AnyPadPressed |= PadConnected && presses > 0;
    }

    /// <summary>Sets the left stick; values outside -1..1 (or not numbers) are brought back into it.</summary>
    public void SetStick(Vector2 stick)
    {
        float x = float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f;
        float y = float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f;
        Stick = PadConnected ? new Vector2(x, y) : Vector2.Zero;
    }
}
