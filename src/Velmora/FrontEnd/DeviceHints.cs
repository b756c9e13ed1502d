using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Widgets;

namespace Velmora.FrontEnd;

/// <summary>
/// Words the start screen's steering hint and the pause and game-over panels' key lines for what the player used
/// last: the mouse, the keyboard or a gamepad.
/// </summary>
/// <remarks>
/// The panels' key lines are made the first time a key or pad button is used: a game played with the mouse alone
/// never builds them.
/// </remarks>
public sealed class DeviceHints : Behaviour
{
    public const string PointerSteer = "HOLD AND DRAG TO STEER";
    public const string KeyboardSteer = "HOLD LEFT OR RIGHT TO STEER";
    public const string GamepadSteer = "STEER WITH THE STICK OR THE D-PAD";
    public const string KeyboardPause = "ESC RESUMES - ENTER PRESSES";
    public const string GamepadPause = "START RESUMES - A PRESSES";
    public const string KeyboardGameOver = "ENTER RETRIES - ARROWS CHOOSE";
    public const string GamepadGameOver = "A RETRIES - D-PAD CHOOSES";

    /// <summary>The start screen's steering hint.</summary>
    public Label? StartHint;

    /// <summary>The pause panel's card, which takes a key line.</summary>
    public Panel? PauseCard;

    /// <summary>The game-over panel's card, which takes a key line.</summary>
    public Panel? GameOverCard;

    private Label? _pauseLine;
    private Label? _gameOverLine;
    private InputDevice _shown;

    public override void OnFrame()
    {
        InputDevice device = Game.Focus.LastDevice;
        if (device == _shown)
        {
            return;
        }

        _shown = device;
        if (StartHint != null)
        {
            StartHint.Text = device switch
            {
                InputDevice.Keyboard => KeyboardSteer,
                InputDevice.Gamepad => GamepadSteer,
                _ => PointerSteer,
            };
        }

        if (device == InputDevice.Pointer && _pauseLine == null)
        {
            return;
        }

        _pauseLine ??= KeyLine(PauseCard, "PauseKeysHint", 800f);
        _gameOverLine ??= KeyLine(GameOverCard, "GameOverKeysHint", 1354f, 30f);
        Show(_pauseLine, device == InputDevice.Gamepad ? GamepadPause : KeyboardPause, device);
        Show(_gameOverLine, device == InputDevice.Gamepad ? GamepadGameOver : KeyboardGameOver, device);
    }

    private static void Show(Label? line, string text, InputDevice device)
    {
        if (line == null)
        {
            return;
        }

        line.Text = text;
        line.Owner.Active = device != InputDevice.Pointer;
    }

    private static Label? KeyLine(Panel? card, string name, float top, float fontSize = 34f)
    {
        if (card == null)
        {
            return null;
        }

        // Clear of the card's rounded edges; a longer wording shrinks rather than runs past them.
        Label line = UiKit.Label(card.Owner, name, "", new Vector2(60f, top), new Vector2(card.Size.X - 120f, fontSize + 8f), fontSize, Palette.InkSoft);
        line.ShrinkToFit = true;
        return line;
    }
}
