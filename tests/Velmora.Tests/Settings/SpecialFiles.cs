using System.Runtime.InteropServices;

namespace Velmora.Tests.Settings;

/// <summary>Things a player's folder may hold that are not regular files (Linux: the tests' machines).</summary>
internal static class SpecialFiles
{
    /// <summary>Makes what <paramref name="kind"/> names at <paramref name="path"/>: "fifo", "folder", "link:TARGET".</summary>
    public static void Make(string kind, string path)
    {
        if (kind == "fifo")
        {
            Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8)));
        }
        else if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (kind.StartsWith("link:", StringComparison.Ordinal))
        {
            File.CreateSymbolicLink(path, kind["link:".Length..]);
        }
        else
        {
            throw new ArgumentException("unknown kind " + kind, nameof(kind));
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);
}
