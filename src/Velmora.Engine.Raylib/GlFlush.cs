namespace Velmora.Engine.Raylib;

/// <summary>
/// Hands the draws so far to the driver without waiting for them. A software rasteriser (Mesa's llvmpipe) only starts
/// drawing a frame's pixels on its worker threads once the frame is flushed, which would otherwise be at the swap:
/// flushed after the 3D pass, its pixels are drawn while this thread goes on with the 2D pass.
/// </summary>
/// <remarks>glFlush is a GL 1.0 entry point, like glClear; without one nothing is done (the swap flushes anyway).</remarks>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlClear.Export("glFlush");

    public static void Now()
    {
        if (Flush != null)
        {
            Flush();
        }
    }
}
