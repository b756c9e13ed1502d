using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>What a window start needs beyond a display, asked before raylib is called so a missing piece is one line.</summary>
public static class StartCheck
{
    /// <summary>The raylib library's file name on this system.</summary>
    public static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>True when the raylib library loads the way the bindings will load it; otherwise why not.</summary>
    public static bool RaylibLoads(out string reason)
    {
        reason = "";
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _))
        {
            return true;
        }

        reason = "the raylib library (" + RaylibFileName + ") is missing beside the game or cannot be loaded";
        return false;
    }
}
