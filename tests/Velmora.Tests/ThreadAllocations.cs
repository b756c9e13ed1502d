namespace Velmora.Tests;

/// <summary>The starting count for measuring what the test's own thread allocates.</summary>
internal static class ThreadAllocations
{
    /// <summary>
    /// Collects first: a collection started by another thread can retire this thread's half-used allocation buffer
    /// and count its unused rest (up to about 8 KB) as allocated. After a collection there is no buffer to retire
    /// until the measured code itself allocates.
    /// </summary>
    public static long Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
