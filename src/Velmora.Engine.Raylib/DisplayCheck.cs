using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>Tells, before a window is asked for, whether a display can be opened.</summary>
/// <remarks>
/// raylib's window layer crashes the process when it finds no display, so the host asks first. On Linux and the
/// BSDs the window goes through X11 (XWayland on a Wayland desktop): a display is there when libX11 loads and
/// opens the default display. Windows and macOS always have their desktop.
/// </remarks>
public static unsafe class DisplayCheck
{
    /// <summary>
    /// True when a window can be opened; otherwise a short reason, for the log. The connection made to find out is
    /// handed back in <paramref name="held"/> (null where none was made): dispose of it once the window is open. An
    /// X server answers a new connection right after one has closed only some tens of milliseconds later, so closing
    /// this one first would hold up the window layer's own.
    /// </summary>
    public static bool DisplayAvailable(out string reason, out IDisposable? held)
    {
        reason = "";
        held = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            reason = "libX11 is not installed";
            return false;
        }

        // The library stays loaded: the window layer loads it next, and would otherwise load it all over again.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
        {
            // An odd libX11: let the window layer try and report it.
            return true;
        }

        IntPtr connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            reason = "the X display \"" + display + "\" cannot be reached";
            return false;
        }

        held = new Connection(connection, close);
        return true;
    }

    /// <summary>The check's own X connection, closed once.</summary>
    private sealed class Connection : IDisposable
    {
        private readonly IntPtr _close;
        private IntPtr _display;

        public Connection(IntPtr display, IntPtr close)
        {
            _display = display;
            _close = close;
        }

        public void Dispose()
        {
            IntPtr display = Interlocked.Exchange(ref _display, IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)_close)(display);
            }
        }
    }
}
