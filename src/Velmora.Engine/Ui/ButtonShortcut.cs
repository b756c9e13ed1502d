namespace Velmora.Engine.Ui;

/// <summary>Keys and pad buttons that press a shown button whatever has focus.</summary>
[Flags]
public enum ButtonShortcut
{
    None = 0,

    /// <summary>Enter, Space or the pad's A while nothing has focus (PLAY, RETRY).</summary>
    Confirm = 1,

    /// <summary>Esc or the pad's B: the way back (close a panel, pause a run).</summary>
    Back = 2,

    /// <summary>The pad's Start: pause and resume.</summary>
    Pause = 4,
}
