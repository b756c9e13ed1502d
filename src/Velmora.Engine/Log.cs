namespace Velmora.Engine;

/// <summary>The engine's log: plain lines, no levels, written to standard output, a file and any attached sinks.</summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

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
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine("log file " + path + " cannot be opened: " + e.Message);
            }
        }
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

            _file?.WriteLine(line);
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
            _file?.Dispose();
            _file = null;
        }
    }
}
