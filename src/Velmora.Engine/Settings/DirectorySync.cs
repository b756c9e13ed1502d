using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine.Settings;

/// <summary>Flushes a folder's entries to disk so a rename survives a power loss.</summary>
public static class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        // .NET cannot open a folder as a file; Windows has no folder flush and commits renames on its own.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            byte[] path = Encoding.UTF8.GetBytes(folder + "\0");
            int fd = Open(path, ReadOnly);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Best effort: the file itself is already flushed.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
