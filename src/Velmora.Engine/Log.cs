namespace Velmora.Engine;

/// <summary>The engine's log: plain lines, no levels, written to standard output, a file and any attached sinks.</summary>
public sealed class Log : IDisposable
{
    /// <summary>Where the log rotates: weeks of play at a few kilobytes an hour.</summary>
    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Free space the log leaves to the settings: a few of their files, with room to spare.</summary>
    public const long DefaultReserveBytes = 32 * 1024;

    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _rotates;
    private bool _fileFailing;
    private bool _paused;

    /// <summary>Whether lines also go to standard output.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Path of the log file, or null when the log has no file.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The size at which the file is moved to "NAME.1" (replacing an older one) and a new file begun.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The file pauses while less than this is free on its disk, so the settings can still be saved.</summary>
    public long ReserveBytes { get; set; } = DefaultReserveBytes;

    /// <summary>Bytes free on the disk of a path (tests stand in for a nearly full disk).</summary>
    public Func<string, long> FreeBytes { get; set; } = FreeBytesOnDisk;

    /// <summary>Opens (appending) the log file; a folder that cannot be written leaves the log without a file.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            Open(path, null);
        }
    }

    private void Open(string path, string? why)
    {
        _file?.Dispose();
        _file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string? replaced = ClearTheWay(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Only a regular file is rotated: a device named as the log (a test's /dev/full) stays where it is.
            _rotates = RegularFile.IsRegular(path);
            _fileBytes = _rotates ? stream.Length : 0;
            _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
            if (replaced != null)
            {
                WriteToFile("log: " + Path.GetFileName(path) + " " + replaced);
            }

            if (why != null)
            {
                WriteToFile("log: " + why);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            Console.Error.WriteLine("log file " + path + " cannot be opened: " + e.Message);
        }
    }

    private static long FreeBytesOnDisk(string path)
    {
        try
        {
            return new DriveInfo(path).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>
    /// The log is never written through a link (it would append to whatever the link names) nor into a FIFO (the
    /// open would block the start). A link is removed, its target untouched; a FIFO moved aside. Returns what was done.
    /// </summary>
    private static string? ClearTheWay(string path)
    {
        if (RegularFile.IsLink(path))
        {
            string target = new FileInfo(path).LinkTarget ?? "";
            File.Delete(path);
            return "was a link to " + target + "; replaced it with a new file, the target untouched";
        }

        if (!RegularFile.IsFifo(path))
        {
            return null;
        }

        string aside = RegularFile.FreeAsideName(path, 1000) ?? throw new IOException(path + " is a FIFO and cannot be moved aside");
        File.Move(path, aside);
        return "was a FIFO; kept it as " + Path.GetFileName(aside) + " and started a new log";
    }

    /// <summary>Adds a sink that receives every line (tests read the log this way).</summary>
    public void AddSink(Action<string> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (ToConsole)
            {
                Console.Out.WriteLine(line);
            }

            WriteToFile(line);
            for (int i = 0; i < _sinks.Count; i++)
            {
                _sinks[i](line);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The last buffered bytes could not be written; there is nowhere left to say so.
            }

            _file = null;
        }
    }

    /// <summary>
    /// Writes a line to the file; a full disk or a folder gone away must not stop the game, so a failure is said
    /// once (on standard error and to the sinks) and the next lines try again. A file removed while the game runs is
    /// made anew, one grown past <see cref="MaxFileBytes"/> rotated, and the last free space is left to the settings.
    /// </summary>
    private void WriteToFile(string line)
    {
        if (_file == null || FilePath == null)
        {
            return;
        }

        string path = FilePath;
        try
        {
            if (_rotates && !File.Exists(path))
            {
                // Removed with its folder or alone: the open file would take the lines to nowhere.
                Open(path, Path.GetFileName(path) + " was removed while the game ran; a new one starts here");
                if (_file == null)
                {
                    return;
                }
            }

            if (_rotates && _fileBytes > 0 && _fileBytes + line.Length + 1 > MaxFileBytes)
            {
                _file.Dispose();
                _file = null;
                File.Move(path, path + ".1", overwrite: true);
                Open(path, "the log reached its size and went on in " + Path.GetFileName(path) + ".1; this is a new one");
                if (_file == null)
                {
                    return;
                }
            }

            if (FreeBytes(Path.GetDirectoryName(path)!) < ReserveBytes)
            {
                if (!_paused)
                {
                    _paused = true;
                    Say("log: the disk of " + path + " is nearly full; the log file pauses so that progress can still be saved");
                }

                return;
            }

            if (_paused)
            {
                _paused = false;
                Append("log: the disk has room again; lines in between are missing from the file");
            }

            Append(line);
            if (_fileFailing)
            {
                _fileFailing = false;
                Append("log: writing to " + path + " works again; lines in between are missing");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_fileFailing)
            {
                return;
            }

            _fileFailing = true;
            Say("log: cannot write to " + path + " (" + e.Message + "); the game goes on and tries again with each line");
        }
    }

    private void Append(string line)
    {
        _file!.WriteLine(line);
        _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
    }

    /// <summary>A line about the file itself: on standard error and to the sinks, since the file cannot take it.</summary>
    private void Say(string said)
    {
        Console.Error.WriteLine(said);
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i](said);
        }
    }
}
