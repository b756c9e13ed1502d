namespace Velmora.Engine;

/// <summary>The engine's log: plain lines, no levels, written to standard output, a file and any attached sinks.</summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private bool _fileFailing;

    /// <summary>Whether lines also go to standard output.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Path of the log file, or null when the log has no file.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens (appending) the log file; a folder that cannot be written leaves the log without a file.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                string? replaced = ClearTheWay(path);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
                if (replaced != null)
                {
                    WriteToFile("log: " + Path.GetFileName(path) + " " + replaced);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine("log file " + path + " cannot be opened: " + e.Message);
            }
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

        for (int n = 1; n <= 1000; n++)
        {
            string aside = path + ".bad-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(aside) && !Directory.Exists(aside) && !RegularFile.IsLink(aside))
            {
                File.Move(path, aside);
                return "was a FIFO; kept it as " + Path.GetFileName(aside) + " and started a new log";
            }
        }

        throw new IOException(path + " is a FIFO and cannot be moved aside");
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
    /// once (on standard error and to the sinks) and the next lines try again.
    /// </summary>
    private void WriteToFile(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            _file.WriteLine(line);
            if (_fileFailing)
            {
                _fileFailing = false;
                _file.WriteLine("log: writing to " + FilePath + " works again; lines in between are missing");
            }
        }
        catch (IOException e)
        {
            if (_fileFailing)
            {
                return;
            }

            _fileFailing = true;
            string said = "log: cannot write to " + FilePath + " (" + e.Message + "); the game goes on and tries again with each line";
            Console.Error.WriteLine(said);
            for (int i = 0; i < _sinks.Count; i++)
            {
                _sinks[i](said);
            }
        }
    }
}
