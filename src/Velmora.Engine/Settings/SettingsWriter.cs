namespace Velmora.Engine.Settings;

/// <summary>
/// Writes snapshots of the store, either at once on the caller's thread or on one background thread where the
/// newest snapshot replaces any that has not started yet. Snapshots are numbered by the store's change count.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    private const long NoVersion = -1;

    private readonly SettingsFileSet _files;
    private readonly Log _log;
    private readonly bool _background;
    private readonly object _gate = new();
    private Thread? _thread;
    private byte[]? _queued;
    private bool _queuedRotates;
    private long _queuedVersion = NoVersion;
    private long _writingVersion = NoVersion;
    private long _savedVersion;
    private bool _stopping;
    private bool _disposed;

    // Only touched by whoever writes: the background thread, or the caller when writing at once.
    private bool _keepBackup;
    private bool _failing;

    public SettingsWriter(SettingsFileSet files, Log log, bool background, bool targetTrusted)
    {
        _files = files;
        _log = log;
        _background = background;
        _keepBackup = targetTrusted;
    }

    /// <summary>The change count of the newest snapshot that reached the disk.</summary>
    public long SavedVersion => Volatile.Read(ref _savedVersion);

    /// <summary>True when the given version is neither on disk nor on its way there.</summary>
    public bool NeedsWrite(long version)
    {
        lock (_gate)
        {
            return version != _savedVersion && version != _queuedVersion && version != _writingVersion;
        }
    }

    /// <summary>Hands a snapshot over; <paramref name="rotateBackup"/> false keeps the backup as it is.</summary>
    public void Submit(long version, byte[] snapshot, bool rotateBackup)
    {
        if (!_background || _disposed)
        {
            Write(version, snapshot, rotateBackup);
            return;
        }

        lock (_gate)
        {
            _queued = snapshot;
            _queuedRotates = rotateBackup;
            _queuedVersion = version;
            if (_thread == null)
            {
                // Started on first use so stores that never change cost no thread.
                _thread = new Thread(Run) { IsBackground = true, Name = "Velmora settings writer" };
                _thread.Start();
            }

            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Returns once nothing is queued or being written.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_queued != null || _writingVersion != NoVersion)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        WaitUntilIdle();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread?.Join();
        _disposed = true;
    }

    private void Run()
    {
        while (true)
        {
            byte[] snapshot;
            long version;
            bool rotates;
            lock (_gate)
            {
                while (_queued == null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queued == null)
                {
                    return;
                }

                snapshot = _queued;
                rotates = _queuedRotates;
                version = _queuedVersion;
                _queued = null;
                _queuedVersion = NoVersion;
                _writingVersion = version;
            }

            Write(version, snapshot, rotates);
        }
    }

    private void Write(long version, byte[] snapshot, bool rotateBackup)
    {
        bool written = TryWrite(snapshot, rotateBackup);
        lock (_gate)
        {
            if (written && version > _savedVersion)
            {
                _savedVersion = version;
            }

            _writingVersion = NoVersion;
            Monitor.PulseAll(_gate);
        }
    }

    private bool TryWrite(byte[] snapshot, bool rotateBackup)
    {
        try
        {
            _files.Write(snapshot, _keepBackup && rotateBackup);
        }
        catch (Exception e)
        {
            // One line per run of failures: a full or read-only disk would otherwise log every retry.
            if (!_failing)
            {
                _failing = true;
                _log.Write("settings: cannot write " + _files.TargetPath + " (" + e.Message + "); the values stay in memory and the write is retried");
            }

            return false;
        }

        _keepBackup = true;
        if (_failing)
        {
            _failing = false;
            _log.Write("settings: " + _files.TargetPath + " written again");
        }

        return true;
    }
}
