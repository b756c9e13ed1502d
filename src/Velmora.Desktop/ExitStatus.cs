namespace Velmora.Desktop;

/// <summary>The program's exit statuses, as --help explains them.</summary>
internal static class ExitStatus
{
    public const int Done = 0;

    /// <summary>An error the log tells about.</summary>
    public const int Error = 1;

    /// <summary>A bad command line, a bad data folder included.</summary>
    public const int BadCommandLine = 2;

    /// <summary>A window run that found no display.</summary>
    public const int NoDisplay = 3;

    /// <summary>A timed screenshot or frame dump could not be written or was not reached.</summary>
    public const int ScreenshotFailed = 4;

    /// <summary>Another copy of the game is running with the same data folder; nothing was read or written.</summary>
    public const int AlreadyRunning = 5;

    /// <summary>A window run that could not load the raylib library beside the game.</summary>
    public const int RaylibMissing = 6;

    /// <summary>A window run whose graphics driver cannot make the OpenGL 3.3 context the renderer needs.</summary>
    public const int NoOpenGl = 7;

    /// <summary>A --replay whose run came out otherwise than its record says.</summary>
    public const int ReplayDiffers = 8;

    /// <summary>The closing lines of --help.</summary>
    public const string Explained = """
        Exit status: 0 done; 1 an error (see the log); 2 a bad command line or data folder;
        3 no display for a window run; 4 a --screenshot or --dump-frame could not be written;
        5 the game is already running with this data folder; 6 the raylib library is missing;
        7 no OpenGL 3.3 from the graphics driver; 8 a --replay did not come out as recorded.
        """;
}
