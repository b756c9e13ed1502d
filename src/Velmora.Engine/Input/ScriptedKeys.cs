using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>A keyboard and gamepad driven by code: tests, the input script and the autoplay bot (which presses nothing).</summary>
public sealed class ScriptedKeys : IKeyPadSource
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly int[] _keyPresses = new int[KeyCount];
    private readonly int[] _keyRepeats = new int[KeyCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly int[] _padPresses = new int[PadCount];
    private bool _padConnected;
    private string _padName = "";
    private Vector2 _stick;

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Press(Key key)
    {
        if (!_keyDown[(int)key])
        {
            _keyPresses[(int)key]++;
        }

        _keyDown[(int)key] = true;
    }

    public void Release(Key key) => _keyDown[(int)key] = false;

    /// <summary>One auto-repeat of a held key before the next frame, as the system sends while a key stays down.</summary>
    public void Repeat(Key key)
    {
        if (_keyDown[(int)key])
        {
            _keyRepeats[(int)key]++;
        }
    }

    /// <summary>Presses and releases a key <paramref name="times"/> times before the next frame (taps quicker than a frame).</summary>
    public void Tap(Key key, int times = 1)
    {
        _keyPresses[(int)key] += Math.Max(0, times);
        _keyDown[(int)key] = false;
    }

    /// <summary>The plugged-in pad's name, or null while none is.</summary>
    public string? PadName => _padConnected ? _padName : null;

    /// <summary>Plugs a pad in under a name.</summary>
    public void Connect(string name)
    {
        _padConnected = true;
        _padName = name;
    }

    /// <summary>Pulls the pad out: its buttons and stick let go.</summary>
    public void Disconnect()
    {
        _padConnected = false;
        Array.Clear(_padDown);
        _stick = Vector2.Zero;
    }

    public void Press(PadButton button)
    {
        if (!_padDown[(int)button])
        {
            _padPresses[(int)button]++;
        }

        _padDown[(int)button] = true;
    }

    public void Release(PadButton button) => _padDown[(int)button] = false;

    public void Tap(PadButton button)
    {
        _padPresses[(int)button]++;
        _padDown[(int)button] = false;
    }

    /// <summary>Moves the left stick (each axis -1 to 1).</summary>
    public void SetStick(Vector2 stick) => _stick = stick;

    public void Poll(KeyPadState state)
    {
        state.BeginFrame();
        for (int i = 0; i < KeyCount; i++)
        {
            state.SetKey((Key)i, _keyDown[i], _keyPresses[i], _keyRepeats[i]);
        }

        state.SetPad(_padConnected, _padName);
        for (int i = 0; i < PadCount; i++)
        {
            state.SetPadButton((PadButton)i, _padDown[i], _padPresses[i]);
        }

        state.SetStick(_stick);
        Array.Clear(_keyPresses);
        Array.Clear(_keyRepeats);
        Array.Clear(_padPresses);
    }
}
