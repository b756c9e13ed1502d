using System.Globalization;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Settings;

/// <summary>
/// Persistent typed key-value settings (32-bit ints, 32-bit floats and texts), read from memory and written to a
/// JSON file at most once per <see cref="MinWriteInterval"/>, atomically and off the game thread.
/// Used from the game thread only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>Name of the settings file in <see cref="DefaultDataFolder(Log?)"/>.</summary>
    public const string FileName = "settings.json";

    /// <summary>The longest text a key may hold.</summary>
    public const int MaxTextLength = SettingsFormat.MaxTextLength;

    private readonly Dictionary<string, SettingsValue> _values;
    private readonly Log _log;
    private readonly SettingsWriter? _writer;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly SettingsFileSet? _files;

    // The backup's sound values, and the keys it holds that the file lacks (or holds as another type): while there
    // are any, the backup is never rotated away, and a read of such a key in the backup's type takes it from there.
    private readonly Dictionary<string, SettingsValue>? _backup;
    private readonly HashSet<string> _backupHolds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _changedAt = new(StringComparer.Ordinal);
    private string? _asideNote;
    private TimeSpan _minWriteInterval = TimeSpan.FromSeconds(1);
    private long _version;
    private double _lastWriteTime = double.NaN;
    private double _lastTickTime = double.NaN;
    private bool _disposed;

    /// <summary>
    /// Loads the file at <paramref name="filePath"/> (else its backup, else nothing); a null path keeps the
    /// settings in memory only. <paramref name="writeInBackground"/> false writes on the calling thread (for tests).
    /// </summary>
    public SettingsStore(string? filePath, Log log, bool writeInBackground = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (filePath == null)
        {
            _values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            return;
        }

        var files = new SettingsFileSet(filePath);
        _files = files;
        FilePath = files.TargetPath;
        _values = files.Load(log, out bool needsRewrite, out bool targetTrusted, out _backup);
        if (needsRewrite)
        {
            _version = 1;
        }

        if (_backup != null)
        {
            foreach (KeyValuePair<string, SettingsValue> kept in _backup)
            {
                if (!_values.TryGetValue(kept.Key, out SettingsValue value) || value.Kind != kept.Value.Kind)
                {
                    _backupHolds.Add(kept.Key);
                }
            }

            // The file lacks something its backup holds: kept as it is, for whatever a later read finds damaged.
            if (_backupHolds.Count > 0)
            {
                _asideNote = files.KeepCopyAside();
            }
        }

        _writer = new SettingsWriter(files, log, writeInBackground, targetTrusted);
    }

    /// <summary>A store kept in memory only that starts with <paramref name="values"/>: nothing written to it is ever saved.</summary>
    public static SettingsStore InMemory(IEnumerable<StoredValue> values, Log log)
    {
        var store = new SettingsStore(null, log);
        foreach (StoredValue v in values)
        {
            store._values[v.Key] = v.Type switch
            {
                'i' => SettingsValue.OfInt(v.Int),
                'f' => SettingsValue.OfFloat(v.Float),
                _ => SettingsValue.OfText(v.Text),
            };
        }

        return store;
    }

    /// <summary>Every key and its value as held now, in no particular order.</summary>
    public List<StoredValue> Values()
    {
        var list = new List<StoredValue>(_values.Count);
        foreach (KeyValuePair<string, SettingsValue> kv in _values)
        {
            switch (kv.Value.Kind)
            {
                case SettingsValueKind.Int:
                    list.Add(StoredValue.OfInt(kv.Key, kv.Value.Int));
                    break;
                case SettingsValueKind.Float:
                    list.Add(StoredValue.OfFloat(kv.Key, kv.Value.Float));
                    break;
                case SettingsValueKind.Text:
                    list.Add(StoredValue.OfText(kv.Key, kv.Value.Text ?? ""));
                    break;
            }
        }

        return list;
    }

    /// <summary>Full path of the settings file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The shortest time between two writes made by <see cref="Tick"/>.</summary>
    public TimeSpan MinWriteInterval
    {
        get => _minWriteInterval;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            _minWriteInterval = value;
        }
    }

    /// <summary>A number that changes whenever a stored value does: what was read under it still holds.</summary>
    public long Version => _version;

    /// <summary>True while changes cannot be saved (the last write failed: a full or read-only disk); the player is told.</summary>
    public bool CannotSave => _writer != null && _writer.Failing && HasUnsavedChanges;

    /// <summary>True while some change is not on disk yet (always after a change for a memory-only store).</summary>
    public bool HasUnsavedChanges => _version != (_writer?.SavedVersion ?? 0);

    /// <summary>The folder for game data: <c>$XDG_DATA_HOME/velmora</c>, <c>~/.local/share/velmora</c>, or LocalApplicationData/Velmora on Windows and macOS.</summary>
    public static string DefaultDataFolder(Log? log = null) => SettingsFolders.Data(log);

    /// <summary>
    /// Makes the data folder if needed, takes its lock and checks that files can be made in it; false gives the
    /// reason (another game holds the folder, which <paramref name="inUse"/> tells, the folder is a file, on a
    /// read-only or virtual file system, not allowed, or not a valid path). Nothing in the folder is read or written
    /// before the lock is held.
    /// </summary>
    public static bool TryPrepareFolder(string folder, out string fullPath, out DataFolderLock? held, out bool inUse, out string? problem)
    {
        fullPath = folder;
        held = null;
        inUse = false;
        problem = null;
        if (string.IsNullOrWhiteSpace(folder))
        {
            problem = "an empty text names no folder";
            return false;
        }

        string stage = "it is not a valid folder path";
        try
        {
            fullPath = Path.GetFullPath(folder);
            if (File.Exists(fullPath))
            {
                problem = "it is a file, not a folder";
                return false;
            }

            stage = "the folder cannot be made";
            Directory.CreateDirectory(fullPath);
            held = DataFolderLock.TryTake(fullPath, out inUse, out string? lockProblem);
            if (held == null)
            {
                problem = inUse ? "the game is already running with this data folder" : lockProblem;
                return false;
            }

            stage = "no file can be made in it";
            // A new file of an unpredictable name, made and removed at once: a planted link can never be opened
            // through it, and the folder must take new files (the settings' temporary file, the log).
            string probe = Path.Combine(fullPath, ".velmora-write-check-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture) + ".tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            held?.Dispose();
            held = null;
            problem = stage + " (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>The settings file in the default data folder.</summary>
    public static string DefaultFilePath(Log? log = null) => Path.Combine(DefaultDataFolder(log), FileName);

    /// <summary>The key's int, or 0 when it is unset or holds another type (logged once per key).</summary>
    public int GetInt(string key) => TryRead(key, SettingsValueKind.Int, out SettingsValue v) ? v.Int : 0;

    /// <summary>The key's float, or 0 when it is unset or holds another type (logged once per key).</summary>
    public float GetFloat(string key) => TryRead(key, SettingsValueKind.Float, out SettingsValue v) ? v.Float : 0f;

    /// <summary>The key's text, or "" when it is unset or holds another type (logged once per key).</summary>
    public string GetText(string key) => TryRead(key, SettingsValueKind.Text, out SettingsValue v) ? v.Text! : "";

    /// <summary>The stored value when it is set and of the kind asked for; another kind is logged once per key.</summary>
    private bool TryRead(string key, SettingsValueKind kind, out SettingsValue value)
    {
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind != kind)
        {
            SettingsValueKind stored = value.Kind;
            if (TakeFromBackup(key, stored, kind, out value))
            {
                return true;
            }

            ReportWrongType(key, stored, kind);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Writes a line about a stored value once per start and topic: values read every frame would otherwise
    /// log every frame, and scene loads would repeat it. False when the topic was reported already.
    /// </summary>
    public bool ReportOnce(string topic, string line)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (!_reported.Add(topic))
        {
            return false;
        }

        _log.Write(line);
        return true;
    }

    public void SetInt(string key, int v) => Set(key, SettingsValue.OfInt(v));

    /// <summary>Stores a finite float; NaN and infinities are refused with a log line and the old value kept.</summary>
    public void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v))
        {
            _log.Write("settings: refused " + v.ToString(CultureInfo.InvariantCulture) + " for \"" + key + "\"; kept the old value");
            return;
        }

        Set(key, SettingsValue.OfFloat(v));
    }

    /// <summary>Stores a text of at most <see cref="MaxTextLength"/> characters; a longer one is refused with a log line.</summary>
    public void SetText(string key, string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.Length > MaxTextLength)
        {
            _log.Write("settings: refused a text of " + v.Length.ToString(CultureInfo.InvariantCulture) + " characters for \"" + SettingsFormat.Printable(key)
                + "\" (at most " + MaxTextLength.ToString(CultureInfo.InvariantCulture) + "); kept the old value");
            return;
        }

        Set(key, SettingsValue.OfText(v));
    }

    /// <summary>
    /// Called once per frame with the engine's elapsed real seconds: hands a snapshot to the writer when something
    /// changed and <see cref="MinWriteInterval"/> has passed since the last write (the first tick counts as one).
    /// </summary>
    public void Tick(double now)
    {
        if (!double.IsFinite(now))
        {
            return;
        }

        _lastTickTime = now;

        // A clock that starts late or goes back restarts the interval instead of writing at once or never.
        if (double.IsNaN(_lastWriteTime) || now < _lastWriteTime)
        {
            _lastWriteTime = now;
            return;
        }

        if (_writer == null
            || now - _lastWriteTime < _minWriteInterval.TotalSeconds
            || _version == _writer.SavedVersion
            || !_writer.NeedsWrite(_version))
        {
            return;
        }

        _lastWriteTime = now;
        _writer.Submit(_version, Snapshot(), rotateBackup: BackupMayRotate);
    }

    /// <summary>Writes now if something changed and returns once the file is on disk (or the write failed).</summary>
    public void Flush()
    {
        WriteSoon();
        _writer?.WaitUntilIdle();
    }

    /// <summary>
    /// Hands what changed to the writer now, without waiting for the disk: a scene load starts the write this way, so
    /// the load's frame does not wait for the device (the file is still replaced whole, so a kill keeps the old one).
    /// </summary>
    public void WriteSoon()
    {
        if (_writer != null && _writer.NeedsWrite(_version))
        {
            _lastWriteTime = _lastTickTime;
            _writer.Submit(_version, Snapshot(), rotateBackup: BackupMayRotate);
        }
    }

    /// <summary>
    /// Puts the values in the file now, on the calling thread, when something changed: for progress the player is
    /// about to be shown (a purchase, a run's coins). The flush to the device follows off the calling thread. False
    /// when the write failed (the values stay in memory and later writes retry).
    /// </summary>
    public bool SaveNow()
    {
        if (_writer == null || _version == _writer.SavedVersion)
        {
            return true;
        }

        // Written before this returns, on this thread: the values need no copy.
        return _writer.WriteNow(_version, _values, rotateBackup: BackupMayRotate);
    }

    /// <summary>Flushes and stops the writer; later changes are written on the calling thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Flush();
        _writer?.Dispose();
        if (_writer != null && HasUnsavedChanges)
        {
            ReportUnsaved();
        }
    }

    /// <summary>The backup is rotated away only once it holds nothing the file lacks.</summary>
    private bool BackupMayRotate => _backupHolds.Count == 0;

    /// <summary>A copy of the values for the writer, which serialises it off the caller's thread.</summary>
    private Dictionary<string, SettingsValue> Snapshot() => new(_values, StringComparer.Ordinal);

    /// <summary>The closing line of a run whose last changes never reached the disk: which keys they were.</summary>
    private void ReportUnsaved()
    {
        long saved = _writer!.SavedVersion;
        string[] keys = _changedAt.Where(c => c.Value > saved).Select(c => SettingsFormat.Printable(c.Key)).Order(StringComparer.Ordinal).ToArray();
        const int Listed = 10;
        string listed = string.Join(", ", keys.Take(Listed)) + (keys.Length > Listed ? " and " + (keys.Length - Listed).ToString(CultureInfo.InvariantCulture) + " more" : "");
        _log.Write("settings: could not save " + FilePath + " at exit; lost the last changes of " + (listed.Length > 0 ? listed : "the values recovered at the start"));
    }

    /// <summary>A value of the wrong type is a damaged entry: the backup's sound value of the type read replaces it.</summary>
    private bool TakeFromBackup(string key, SettingsValueKind stored, SettingsValueKind read, out SettingsValue value)
    {
        value = default;
        if (_backup == null || !_backupHolds.Contains(key) || !_backup.TryGetValue(key, out value) || value.Kind != read)
        {
            return false;
        }

        string aside = _asideNote == null ? "" : _asideNote + " at the start and ";
        _asideNote = null;
        _values[key] = value;
        _backupHolds.Remove(key);
        _version++;
        ReportOnce(key, "settings: \"" + SettingsFormat.Printable(key) + "\" is stored as " + KindName(stored) + " but read as " + KindName(read)
            + "; " + aside + "took its value from " + Path.GetFileName(_files!.BackupPath));
        return true;
    }

    private void ReportWrongType(string key, SettingsValueKind stored, SettingsValueKind read)
    {
        if (_reported.Contains(key))
        {
            return;
        }

        ReportOnce(key, "settings: \"" + key + "\" is stored as " + KindName(stored) + " but read as " + KindName(read)
            + "; it reads as unset");
    }

    private static string KindName(SettingsValueKind kind) => kind switch
    {
        SettingsValueKind.Int => "int",
        SettingsValueKind.Float => "float",
        SettingsValueKind.Text => "text",
        _ => "nothing",
    };

    private void Set(string key, SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref SettingsValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool exists);
        if (exists && slot.SameAs(value))
        {
            return;
        }

        slot = value;
        _version++;
        if (_writer != null)
        {
            _changedAt[key] = _version;
        }

        if (_backupHolds.Count > 0 && _backup!.TryGetValue(key, out SettingsValue kept) && kept.Kind == value.Kind)
        {
            _backupHolds.Remove(key);
        }
    }
}
