namespace Velmora.Engine.Settings;

/// <summary>
/// Writes snapshots of the store, either at once on the caller's thread or on one background thread where the
/// newest snapshot replaces any that has not started yet. Snapshots are numbered by the store's change count and
/// serialised by whoever writes them, so the game thread only copies the values.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    private const long NoVersion = -1;

    private readonly SettingsFileSet _files;
    private readonly Log _log;
    private readonly bool _background;
    private readonly object _gate = new();

    // Each thread that writes packs into room of its own: the caller's (a write at once) and the writer thread's.
    private readonly SettingsFormat.Packer _callerPacker = new();
    private readonly SettingsFormat.Packer _threadPacker = new();
    private Thread? _thread;
    private Dictionary<string, SettingsValue>? _queued;
    private bool _queuedRotates;
    private long _queuedVersion = NoVersion;
    private long _writingVersion = NoVersion;
    private long _savedVersion;
    private bool _syncPending;
    private bool _syncing;
    private bool _stopping;
    private bool _disposed;

    // Under _gate: a write may come from the background thread and from the caller's SaveNow.
    private bool _keepBackup;
    private bool _failing;

    public SettingsWriter(SettingsFileSet files, Log log, bool background, bool targetTrusted)
    {
        _files = files;
        _log = log;
        _background = background;
        _keepBackup = targetTrusted;
    }

    /// <summary>The change count of the newest snapshot that is in the file.</summary>
    public long SavedVersion => Volatile.Read(ref _savedVersion);

    /// <summary>True while the last write failed (a full or read-only disk): changes stay in memory only.</summary>
    public bool Failing
    {
        get
        {
            lock (_gate)
            {
                return _failing;
            }
        }
    }

    /// <summary>True when the given version is neither on disk nor on its way there.</summary>
    public bool NeedsWrite(long version)
    {
        lock (_gate)
        {
            return version != _savedVersion && version != _queuedVersion && version != _writingVersion;
        }
    }

    /// <summary>Hands a snapshot over; <paramref name="rotateBackup"/> false keeps the backup as it is.</summary>
    public void Submit(long version, Dictionary<string, SettingsValue> snapshot, bool rotateBackup)
    {
        if (!_background || _disposed)
        {
            Write(version, snapshot, rotateBackup, durable: true, _callerPacker);
            return;
        }

        lock (_gate)
        {
            _queued = snapshot;
            _queuedRotates = rotateBackup;
            _queuedVersion = version;
            StartThread();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Writes the snapshot into place on the calling thread before returning (the flush to the device follows on
    /// the background thread); false when the write failed.
    /// </summary>
    public bool WriteNow(long version, Dictionary<string, SettingsValue> snapshot, bool rotateBackup)
    {
        if (!_background || _disposed)
        {
            return Write(version, snapshot, rotateBackup, durable: true, _callerPacker);
        }

        if (!Write(version, snapshot, rotateBackup, durable: false, _callerPacker))
        {
            return false;
        }

        lock (_gate)
        {
            _syncPending = true;
            StartThread();
            Monitor.PulseAll(_gate);
        }

        return true;
    }

    /// <summary>Returns once nothing is queued, being written or waiting for its flush to the device.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_queued != null || _writingVersion != NoVersion || _syncPending || _syncing)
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

    private void StartThread()
    {
        // Started on first use so stores that never change cost no thread.
        if (_thread == null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Velmora settings writer" };
            _thread.Start();
        }
    }

    private void Run()
    {
        while (true)
        {
            Dictionary<string, SettingsValue>? snapshot;
            long version;
            bool rotates;
            bool sync;
            lock (_gate)
            {
                while (_queued == null && !_syncPending && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queued == null && !_syncPending)
                {
                    return;
                }

                sync = _syncPending;
                _syncPending = false;
                _syncing = sync;
                snapshot = _queued;
                rotates = _queuedRotates;
                version = _queuedVersion;
                _queued = null;
                _queuedVersion = NoVersion;
                if (snapshot != null)
                {
                    _writingVersion = version;
                }
            }

            if (sync)
            {
                _files.SyncTarget();
                lock (_gate)
                {
                    _syncing = false;
                    Monitor.PulseAll(_gate);
                }
            }

            if (snapshot != null)
            {
                Write(version, snapshot, rotates, durable: true, _threadPacker);
                lock (_gate)
                {
                    _writingVersion = NoVersion;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private bool Write(long version, Dictionary<string, SettingsValue> snapshot, bool rotateBackup, bool durable, SettingsFormat.Packer packer)
    {
        bool written = TryWrite(version, snapshot, rotateBackup, durable, packer);
        lock (_gate)
        {
            if (written && version > _savedVersion)
            {
                _savedVersion = version;
            }

            Monitor.PulseAll(_gate);
        }

        return written;
    }

    private bool TryWrite(long version, Dictionary<string, SettingsValue> snapshot, bool rotateBackup, bool durable, SettingsFormat.Packer packer)
    {
        bool keepBackup;
        lock (_gate)
        {
            keepBackup = _keepBackup && rotateBackup;
        }

        try
        {
            _files.Write(packer.Pack(snapshot), keepBackup, version, durable);
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                // One line per run of failures: a full or read-only disk would otherwise log every retry.
                if (!_failing)
                {
                    _failing = true;
                    _log.Write("settings: cannot write " + _files.TargetPath + " (" + e.Message + "); the values stay in memory and the write is retried");
                }
            }

            return false;
        }

        lock (_gate)
        {
            _keepBackup = true;
            if (_failing)
            {
                _failing = false;
                _log.Write("settings: " + _files.TargetPath + " written again");
            }
        }

        return true;
    }
}
