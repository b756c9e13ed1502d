namespace Velmora.Engine.Input;

/// <summary>The keys the game itself hears, whatever device they came from (the window's keys today).</summary>
public enum GameKey : byte
{
    /// <summary>Esc: pauses a run, resumes a paused one, is an ad's back key.</summary>
    Back = 1,

    /// <summary>Moves the focused slider down a notch.</summary>
    Left = 2,

    /// <summary>Moves the focused slider up a notch.</summary>
    Right = 3,
}
