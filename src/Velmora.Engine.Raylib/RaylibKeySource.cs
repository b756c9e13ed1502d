using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Input;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop's keyboard and the first gamepad, read from raylib once a frame. Key presses come from raylib's
/// queue of press events (<see cref="ReadQueue"/>), so a tap released again before the frame still counts, once per
/// tap; the window's own keys (F11, F12) are counted there too. A pad plugged in or pulled out is seen at the next
/// frame. A scripted source set as <see cref="Override"/> (autoplay, input scripts) is reported instead.
/// </summary>
public sealed class RaylibKeySource : IKeyPadSource
{
    /// <summary>Pads raylib keeps apart; the first one plugged in plays.</summary>
    private const int MaxPads = 4;

    private static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] KeyMap =
    {
        (Key.Left, KeyboardKey.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D, KeyboardKey.D),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Tab),
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Escape),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End, KeyboardKey.End),
    };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
    };

    private readonly int[] _presses = new int[KeyMap.Length];
    private int _pad = -1;
    private string _padName = "";

    /// <summary>A scripted source reported instead of the keyboard and pad while set.</summary>
    public ScriptedKeys? Override { get; set; }

    /// <summary>F11 presses read by the last <see cref="ReadQueue"/>.</summary>
    public int FullscreenPresses { get; private set; }

    /// <summary>F12 presses read by the last <see cref="ReadQueue"/>.</summary>
    public int ScreenshotPresses { get; private set; }

    /// <summary>Presses of any other key read by the last <see cref="ReadQueue"/>, mapped or not.</summary>
    public int OtherPresses { get; private set; }

    /// <summary>
    /// Takes every key press since the last frame from raylib's event queue (its key-down state misses a tap inside a
    /// frame); the host calls it once a frame, before the game polls.
    /// </summary>
    public void ReadQueue()
    {
        Array.Clear(_presses);
        FullscreenPresses = 0;
        ScreenshotPresses = 0;
        OtherPresses = 0;
        int raw;
        while ((raw = Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            var pressed = (KeyboardKey)raw;
            FullscreenPresses += pressed == KeyboardKey.F11 ? 1 : 0;
            ScreenshotPresses += pressed == KeyboardKey.F12 ? 1 : 0;
            OtherPresses += pressed is KeyboardKey.F11 or KeyboardKey.F12 ? 0 : 1;
            for (int i = 0; i < KeyMap.Length; i++)
            {
                if (KeyMap[i].First == pressed || KeyMap[i].Second == pressed)
                {
                    _presses[i]++;
                }
            }
        }
    }

    public void Poll(KeyPadState state)
    {
        if (Override != null)
        {
            // Real presses meanwhile are the script's to ignore, not to come back later.
            Array.Clear(_presses);
            Override.Poll(state);
            return;
        }

        state.BeginFrame();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            (Key key, KeyboardKey first, KeyboardKey second) = KeyMap[i];
            bool down = Raylib_cs.Raylib.IsKeyDown(first) || Raylib_cs.Raylib.IsKeyDown(second);
            int repeats = Raylib_cs.Raylib.IsKeyPressedRepeat(first) || Raylib_cs.Raylib.IsKeyPressedRepeat(second) ? 1 : 0;
            state.SetKey(key, down, _presses[i], repeats);
        }

        // Each press reaches the game once, even if it polls twice before the next read.
        Array.Clear(_presses);

        PollPad(state);
    }

    private static string PadName(int pad)
    {
        string? name = Raylib_cs.Raylib.GetGamepadName_(pad);
        return string.IsNullOrEmpty(name) ? "gamepad " + pad.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    private void PollPad(KeyPadState state)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads; i++)
        {
            if (Raylib_cs.Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }

        if (pad != _pad)
        {
            // Read once per plug-in: the name is built anew on every call.
            _pad = pad;
            _padName = pad < 0 ? "" : PadName(pad);
        }

        state.SetPad(pad >= 0, _padName);
        if (pad < 0)
        {
            return;
        }

        for (int i = 0; i < PadMap.Length; i++)
        {
            (PadButton button, GamepadButton raylib) = PadMap[i];
            state.SetPadButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(pad, raylib), Raylib_cs.Raylib.IsGamepadButtonPressed(pad, raylib) ? 1 : 0);
        }

        state.SetStick(new Vector2(
            Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }
}
