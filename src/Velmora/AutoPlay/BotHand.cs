using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Ui;

namespace Velmora.AutoPlay;

/// <summary>
/// The bot's finger on the game's scripted touch: a tap is down one frame and lifts the next; a steering finger
/// stays down and slides until it is let go. It aims at the game's canvas; the touch is the screen's, so points go
/// through the game's viewport (a banner may inset it).
/// </summary>
internal sealed class BotHand(Game game, ScriptedTouch touch)
{
    private bool _tapDown;

    /// <summary>A steering finger is down.</summary>
    public bool Steering { get; private set; }

    /// <summary>Puts the finger down at a canvas point; <see cref="LiftTap"/> lifts it next time.</summary>
    public void Tap(Vector2 point) => TapScreen(game.ScreenPointOf(point));

    /// <summary>Puts the finger down on a button's middle, wherever its canvas is laid out.</summary>
    public void Tap(Button button) => TapScreen(game.ScreenPointOf(button));

    private void TapScreen(Vector2 screen)
    {
        touch.Press(screen);
        _tapDown = true;
    }

    /// <summary>Lifts a tap made last time; false when there was none.</summary>
    public bool LiftTap()
    {
        if (!_tapDown)
        {
            return false;
        }

        touch.Release();
        _tapDown = false;
        return true;
    }

    /// <summary>Steers towards a canvas point: puts the finger down there, or slides it there when it is down.</summary>
    public void SteerTo(Vector2 point)
    {
        Vector2 screen = game.ScreenPointOf(point);
        if (Steering)
        {
            touch.Move(screen);
        }
        else
        {
            touch.Press(screen);
            Steering = true;
        }
    }

    /// <summary>Lifts a steering finger; false when none was down.</summary>
    public bool StopSteering()
    {
        if (!Steering)
        {
            return false;
        }

        touch.Release();
        Steering = false;
        return true;
    }

    /// <summary>Lifts the finger whatever it was doing, and forgets it.</summary>
    public void Lift()
    {
        touch.Release();
        Steering = false;
        _tapDown = false;
    }
}
