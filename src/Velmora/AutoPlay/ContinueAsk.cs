namespace Velmora.AutoPlay;

/// <summary>Where the bot's ask for a continue at a game-over panel stands.</summary>
internal enum ContinueAskState
{
    /// <summary>Nothing asked at this panel yet.</summary>
    None,

    /// <summary>CONTINUE tapped; its rewarded ad has not covered the game yet.</summary>
    Tapped,

    /// <summary>The rewarded ad covers the game.</summary>
    Watching,

    /// <summary>The ad has gone; the continue it earned is on its way.</summary>
    Closed,

    /// <summary>The ask came to nothing (no ad opened, or none earned a continue): no more asks at this panel.</summary>
    Failed,
}

/// <summary>
/// The bot's ask for a continue: a CONTINUE tap opens a rewarded ad, and only the ad's end can bring the run back.
/// While the ad is on its way, on screen, or its continue is, the bot waits instead of tapping again.
/// </summary>
/// <remarks>Times are on the unscaled clock, which runs on while an ad covers the game.</remarks>
internal sealed class ContinueAsk
{
    // Time for a tap to open its ad, and for a watched ad's continue to reach the run.
    private const double SettleSeconds = 1.0;

    private double _since;

    public ContinueAskState State { get; private set; }

    /// <summary>A CONTINUE may be tapped: nothing has been asked at this panel.</summary>
    public bool MayAsk => State == ContinueAskState.None;

    /// <summary>A new panel, or the run went on: the next game over may ask again.</summary>
    public void Reset() => State = ContinueAskState.None;

    /// <summary>CONTINUE was tapped.</summary>
    public void Tapped(double now)
    {
        State = ContinueAskState.Tapped;
        _since = now;
    }

    /// <summary>The game was covered (true) or is back in front (false).</summary>
    public void Covered(bool covered, double now)
    {
        if (covered && State == ContinueAskState.Tapped)
        {
            State = ContinueAskState.Watching;
        }
        else if (!covered && State == ContinueAskState.Watching)
        {
            State = ContinueAskState.Closed;
            _since = now;
        }
    }

    /// <summary>The ask may still bring a continue; past the settle time without one it has failed.</summary>
    public bool Waiting(double now)
    {
        if (State is ContinueAskState.Tapped or ContinueAskState.Closed && now - _since > SettleSeconds)
        {
            State = ContinueAskState.Failed;
        }

        return State is ContinueAskState.Tapped or ContinueAskState.Watching or ContinueAskState.Closed;
    }
}
