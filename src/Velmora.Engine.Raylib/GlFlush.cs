namespace Velmora.Engine.Raylib;

/// <summary>
/// Hands the draws so far to the driver without waiting for them. A software rasteriser (Mesa's llvmpipe) only starts
/// drawing pixels on its worker threads once the draws are flushed, which would otherwise be at the swap: flushed in
/// parts, its threads draw one part's pixels while this thread sends the next.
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
