using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Counts left-button presses and releases from X11's raw input events on a connection of its own, so a click
/// that raylib's once-a-frame button state misses is still seen (see <see cref="Velmora.Engine.Input.LostClicks"/>).
/// </summary>
/// <remarks>
/// Raw events come from every pointer, whatever window it is over; the caller only keeps them while the pointer
/// is over the focused game window. Where X11 or its input extension is missing (Windows, macOS, a bare Wayland
/// session) it counts nothing and the game keeps raylib's own button state.
/// </remarks>
internal sealed unsafe class X11RawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;
    private bool _disposed;

    private X11RawClicks(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    /// <summary>Opens the counting connection, or null where X11 raw input is not available.</summary>
    public static X11RawClicks? TryOpen()
    {
        // The event offsets below are those of 64-bit X11.
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            || !Environment.Is64BitProcess
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            display = open(IntPtr.Zero);
            if (display == IntPtr.Zero || !Select(x11, xi, display, out int opcode))
            {
                Close(x11, xi, display);
                return null;
            }

            return new X11RawClicks(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            Close(x11, xi, display);
            return null;
        }
    }

    /// <summary>Presses and releases of the left button since the last call; counted only when <paramref name="keep"/>.</summary>
    public void Take(bool keep, out int presses, out int releases)
    {
        presses = 0;
        releases = 0;
        if (_disposed)
        {
            return;
        }

        // An XEvent is 24 longs; the cookie shares its first bytes.
        byte* ev = stackalloc byte[256];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || _getEventData(_display, ev) == 0)
            {
                continue;
            }

            int type = *(int*)(ev + CookieEvType);
            byte* data = *(byte**)(ev + CookieData);
            if (keep && data != null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == XiRawButtonPress)
                {
                    presses++;
                }
                else if (type == XiRawButtonRelease)
                {
                    releases++;
                }
            }

            _freeEventData(_display, ev);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Close(_x11, _xi, _display);
    }

    private static bool Select(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        opcode = 0;
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
        int op, firstEvent, firstError;
        if (queryExtension(display, name, &op, &firstEvent, &firstError) == 0)
        {
            return false;
        }

        // Raw events reach every client from input extension 2.1 on, whoever holds a grab.
        int major = 2;
        int minor = 1;
        if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            return false;
        }

        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (XiRawButtonPress & 7);
        bits[2] = 1 << (XiRawButtonRelease & 7);

        // XIEventMask: int deviceid, int mask_len, unsigned char* mask.
        byte* mask = stackalloc byte[16];
        *(int*)mask = XiAllMasterDevices;
        *(int*)(mask + 4) = 3;
        *(byte**)(mask + 8) = bits;
        if (selectEvents(display, rootWindow(display), mask, 1) != 0)
        {
            return false;
        }

        flush(display);
        opcode = op;
        return true;
    }

    private static void Close(IntPtr x11, IntPtr xi, IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
        }

        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}
