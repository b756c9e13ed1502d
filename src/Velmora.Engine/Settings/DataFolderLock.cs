namespace Velmora.Engine.Settings;

/// <summary>
/// Holds the data folder for one game at a time: a lock file kept open without sharing for the whole run (an OS
/// lock on Unix), which the system drops when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "velmora.lock";

    // Windows' ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION; .NET on Unix reports a held flock by its errno,
    // EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of an existing folder. Null when it cannot be had: <paramref name="heldElsewhere"/> tells
    /// that another process holds it, else <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // A planted link would make the lock file somewhere else: the lock is always a plain file here.
            if (new FileInfo(path).LinkTarget != null)
            {
                File.Delete(path);
            }

            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e.HResult is SharingViolation or LockViolation or WouldBlockLinux or WouldBlockBsd)
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the lock file cannot be made (" + e.Message + ")";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
