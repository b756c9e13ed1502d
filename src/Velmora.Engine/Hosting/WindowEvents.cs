namespace Velmora.Engine.Hosting;

/// <summary>
/// Turns a window's readings, taken once a frame, into the game's window events: a minimised or hidden window is
/// the app in the background (<see cref="Game.SetInBackground"/>), a loss of focus alone only stands frames still
/// (<see cref="Game.SetFocus"/>).
/// </summary>
public sealed class WindowEvents
{
    private readonly Game _game;
    private bool _seenFocus;

    public WindowEvents(Game game) => _game = game;

    /// <summary>True while the window is minimised or hidden.</summary>
    public bool Away => _game.InBackground;

    /// <summary>True while nothing should play: the window is unfocused, minimised or hidden.</summary>
    public bool Still => !_game.Focused || _game.InBackground;

    /// <summary>Passes this frame's readings on; true when the game came back (focus or restore) in this frame.</summary>
    public bool Update(bool focused, bool minimised, bool hidden)
    {
        bool back = false;
        bool away = minimised || hidden;
        if (away != _game.InBackground)
        {
            _game.SetInBackground(away);
            back = !away;
        }

        // Some displays (a bare X server) never give focus; only a window that had it can lose it.
        _seenFocus |= focused;
        if (_seenFocus && focused != _game.Focused)
        {
            _game.SetFocus(focused);
            back |= focused;
        }

        return back;
    }
}
