using Velmora.Engine;

namespace Velmora.Platform;

/// <summary>
/// The desktop's screen sleep: a desktop gives a windowed game no call to keep its display awake, so asking for
/// it writes one log line and leaves the display to the desktop's own settings.
/// </summary>
public sealed class DesktopScreenSleep : IScreenSleep
{
    private readonly Log _log;
    private bool _told;

    public DesktopScreenSleep(Log log)
    {
        _log = log;
    }

    public void SetSleepTimeout(int seconds)
    {
        if (seconds != IScreenSleep.NeverSleep || _told)
        {
            return;
        }

        _told = true;
        _log.Write("screen sleep: the desktop offers no way to keep the display awake; left to its own settings");
    }
}
