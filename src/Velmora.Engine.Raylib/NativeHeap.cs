using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>Hands the C heap's free pages back to the system where the C library can be asked to (glibc).</summary>
/// <remarks>
/// Loading fonts, compiling shaders and uploading meshes make and free many megabytes of native scratch memory
/// inside the graphics driver and raylib; glibc keeps freed blocks for reuse, so without this they stay resident.
/// </remarks>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged[Cdecl]<nuint, int> Trim = Find();

    /// <summary>Gives back what the C heap holds free; nothing where the C library has no such call.</summary>
    public static void ReturnFreePages()
    {
        if (Trim != null)
        {
            Trim(0);
        }
    }

    private static delegate* unmanaged[Cdecl]<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)
            || !NativeLibrary.TryGetExport(libc, "malloc_trim", out IntPtr trim))
        {
            return null;
        }

        return (delegate* unmanaged[Cdecl]<nuint, int>)trim;
    }
}
