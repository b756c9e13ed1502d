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

    private static readonly delegate* unmanaged<uint, void> Clear = Resolve();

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

    private static delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glClear", out IntPtr clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }

        return null;
    }
}
