using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Reads files the game did not necessarily make: only a regular file of a bounded size is read, so a link to a
/// device, a FIFO or a folder gives a clear answer instead of a hang or an endless read.
/// </summary>
public static class RegularFile
{
    public enum Status
    {
        Good,
        Missing,

        /// <summary>A FIFO, device, socket or folder (a link is followed to what it names).</summary>
        NotRegular,
        TooLarge,
        Unreadable,
    }

    /// <summary>Reads the whole file when it is regular and at most <paramref name="maxBytes"/> long; else says why not.</summary>
    public static Status TryRead(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        try
        {
            if (string.IsNullOrEmpty(path))
            {
                problem = "an empty text names no file";
                return Status.Unreadable;
            }

            Status kind = Inspect(path, followLinks: true, out long length, out problem);
            if (kind != Status.Good)
            {
                return kind;
            }

            if (length > maxBytes)
            {
                problem = Describe(length, maxBytes);
                return Status.TooLarge;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            // The file may have grown since it was looked at: never read past the bound.
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total > maxBytes)
            {
                problem = Describe(total, maxBytes);
                return Status.TooLarge;
            }

            bytes = buffer.AsSpan(0, total).ToArray();
            return Status.Good;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Status.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Status.Unreadable;
        }
    }

    /// <summary>True when the path itself is a symbolic link (not followed).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether the path itself (links not followed) is a regular file.</summary>
    public static bool IsRegular(string path) =>
        !IsLink(path) && Inspect(path, followLinks: false, out _, out _) == Status.Good;

    /// <summary>Whether the path itself (links not followed) is a FIFO, which would block an open for writing forever.</summary>
    public static bool IsFifo(string path) =>
        OperatingSystem.IsLinux() && Inspect(path, followLinks: false, out _, out _, out int type) == Status.NotRegular && type == FifoType;

    /// <summary>The first "PATH.bad-N", N from 1 to <paramref name="max"/>, that names nothing yet (not even a link); null when all are taken.</summary>
    public static string? FreeAsideName(string path, int max)
    {
        for (int n = 1; n <= max; n++)
        {
            string aside = path + ".bad-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(aside) && !Directory.Exists(aside) && !IsLink(aside))
            {
                return aside;
            }
        }

        return null;
    }

    private static string Describe(long length, long maxBytes) =>
        FormattableString.Invariant($"is {length} bytes, more than the {maxBytes} a file of this kind may have");

    private const int FifoType = 0x1000;

    private static Status Inspect(string path, bool followLinks, out long length, out string? problem) =>
        Inspect(path, followLinks, out length, out problem, out _);

    /// <summary>What the path is; <paramref name="type"/> is the file-type bits where the system tells them, else 0.</summary>
    private static Status Inspect(string path, bool followLinks, out long length, out string? problem, out int type)
    {
        length = 0;
        problem = null;
        type = 0;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return InspectLinux(path, followLinks, out length, out problem, out type);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library: fall back on what .NET tells.
            }
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return Status.NotRegular;
            }

            return Status.Missing;
        }

        length = info.Length;
        return Status.Good;
    }

    private static Status InspectLinux(string path, bool followLinks, out long length, out string? problem, out int type)
    {
        const int AtFdCwd = -100;
        const int AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1;
        const uint StatxSize = 0x200;
        const int ModeOffset = 28;
        const int SizeOffset = 40;
        const int NoEntry = 2;
        const int NotDirectory = 20;

        length = 0;
        problem = null;
        type = 0;
        Span<byte> buffer = stackalloc byte[256];
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        if (Statx(AtFdCwd, name, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoEntry or NotDirectory)
            {
                return Status.Missing;
            }

            problem = Marshal.GetPInvokeErrorMessage(errno);
            return Status.Unreadable;
        }

        type = BitConverter.ToUInt16(buffer[ModeOffset..]) & 0xF000;
        length = BitConverter.ToInt64(buffer[SizeOffset..]);
        switch (type)
        {
            case 0x8000:
                return Status.Good;
            case 0xA000:
                // Only seen when links are not followed: a link is not a thing that blocks.
                return Status.Good;
            default:
                problem = "is " + TypeName(type) + ", not a regular file";
                return Status.NotRegular;
        }
    }

    private static string TypeName(int type) => type switch
    {
        FifoType => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "something else",
    };

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, byte[] path, int flags, uint mask, ref byte buffer);
}
