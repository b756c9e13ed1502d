using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil together. raylib clears only colour and depth, which leaves a software rasteriser
/// keeping the stencil bits of a packed depth-stencil buffer pixel by pixel, a read and a write where one write does.
/// </summary>
/// <remarks>glClear is a GL 1.0 entry point, exported by every system GL library; without one raylib's clear is used.</remarks>
internal static unsafe class GlClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");

    /// <summary>Clears the bound target to the given colour (0 to 255 a channel), depth to the far plane, stencil to 0.</summary>
    public static void Everything(Raylib_cs.Color color)
    {
        if (Clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }

        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>A GL 1.0 entry point of the system GL library, or zero when none is found.</summary>
    internal static IntPtr Export(string entry)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, entry, out IntPtr export))
            {
                return export;
            }
        }

        return IntPtr.Zero;
    }
}
