using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Ui;
using Velmora.Platform.Ads;

namespace Velmora.AutoPlay;

/// <summary>
/// The autoplay bot's hand while an ad covers the game: it taps an interstitial's or app-open ad's close button once
/// it shows, and a rewarded ad's only at its end (watched through), as a player after the reward would.
/// </summary>
/// <remarks>It runs between frames, because no behaviour of the game runs while an ad covers it.</remarks>
public sealed class AdCloser
{
    private readonly Game _game;
    private readonly ScriptedTouch _touch;
    private bool _releaseNext;

    private AdCloser(Game game, ScriptedTouch touch)
    {
        _game = game;
        _touch = touch;
    }

    /// <summary>Ads closed so far.</summary>
    public int Closed { get; private set; }

    public static AdCloser Attach(Game game, ScriptedTouch touch)
    {
        var closer = new AdCloser(game, touch);
        game.AddBetweenFrames(closer.BeforeFrame);
        return closer;
    }

    private void BeforeFrame()
    {
        if (_releaseNext)
        {
            _touch.Release();
            _releaseNext = false;
            return;
        }

        if (!_game.Covered)
        {
            return;
        }

        Button? close = _game.Services.TryGet<HouseAdOverlay>()?.OfferedClose;
        if (close == null)
        {
            return;
        }

        if (_touch.Down)
        {
            // A finger still down from the game must lift before it can tap.
            _touch.Release();
            return;
        }

        _touch.Press(_game.ScreenPointOf(close));
        _releaseNext = true;
        Closed++;
    }
}
