using System.Globalization;

namespace Velmora.Engine.Settings;

/// <summary>The settings file with its backup: loading with recovery, and atomic replacement.</summary>
internal sealed class SettingsFileSet
{
    private const int MaxAsideNumber = 1000;

    private readonly object _placeGate = new();
    private long _placedVersion = long.MinValue;

    public SettingsFileSet(string filePath)
    {
        TargetPath = Path.GetFullPath(filePath);
        Folder = Path.GetDirectoryName(TargetPath) ?? throw new ArgumentException("a settings file needs a folder", nameof(filePath));
        FileName = Path.GetFileName(TargetPath);
        BackupPath = TargetPath + ".bak";
    }

    private enum ReadStatus
    {
        Good,
        Missing,
        Unreadable,
        Bad,
    }

    public string TargetPath { get; }

    public string BackupPath { get; }

    public string Folder { get; }

    public string FileName { get; }

    private string BackupName => FileName + ".bak";

    /// <summary>
    /// Loads the file, else the backup, else nothing. <paramref name="needsRewrite"/> asks for the loaded values to be
    /// written back; <paramref name="targetTrusted"/> false means the file on disk must not become the backup.
    /// </summary>
    /// <remarks>
    /// When the file itself loaded, <paramref name="backup"/> holds the backup's sound values (or null), so that an
    /// entry found damaged later can still come from it.
    /// </remarks>
    public Dictionary<string, SettingsValue> Load(Log log, out bool needsRewrite, out bool targetTrusted, out Dictionary<string, SettingsValue>? backup)
    {
        RemoveLeftoverTemporaries(log);
        var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        var damaged = new List<string>();
        needsRewrite = false;
        targetTrusted = true;
        backup = null;

        (ReadStatus status, string? problem) = Read(TargetPath, values, skipped, damaged);
        if (status == ReadStatus.Good)
        {
            var fromBackup = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            if (Read(BackupPath, fromBackup, new List<string>(), null).Status == ReadStatus.Good)
            {
                backup = fromBackup;
            }

            if (skipped.Count > 0)
            {
                // A damaged entry is taken from the backup where the backup has it sound.
                var took = new List<string>();
                foreach (string key in damaged.Distinct(StringComparer.Ordinal))
                {
                    if (backup != null && backup.TryGetValue(key, out SettingsValue sound))
                    {
                        values[key] = sound;
                        took.Add(SettingsFormat.Printable(key));
                    }
                }

                string from = took.Count == 0 ? "" : "; took " + SettingsFormat.Describe(took) + " from " + BackupName;

                // Keep the good values, rewrite a clean file, and keep the old backup out of reach of the odd one.
                log.Write("settings: " + FileName + " has bad entries (" + SettingsFormat.Describe(skipped) + "); "
                    + KeepAside(TargetPath, copy: true) + " and loaded the rest" + from);
                needsRewrite = true;
                targetTrusted = false;
            }

            return values;
        }

        string? first = null;
        if (status == ReadStatus.Bad)
        {
            string aside = KeepAside(TargetPath, copy: false);
            if (File.Exists(TargetPath) || Directory.Exists(TargetPath))
            {
                // It could not be moved: it must not be rotated over the good backup.
                targetTrusted = false;
            }

            first = "settings: " + FileName + " " + problem + "; " + aside;
        }
        else if (status == ReadStatus.Unreadable)
        {
            targetTrusted = false;
            first = "settings: cannot read " + FileName + " (" + problem + ")";
        }

        skipped.Clear();
        (ReadStatus backupStatus, string? backupProblem) = Read(BackupPath, values, skipped, null);
        switch (backupStatus)
        {
            case ReadStatus.Good:
                string without = skipped.Count == 0 ? "" : " without its bad entries (" + SettingsFormat.Describe(skipped) + ")";
                log.Write((first ?? "settings: " + FileName + " is missing") + "; loaded " + BackupName + without);
                break;
            case ReadStatus.Missing:
                if (first != null)
                {
                    log.Write(first + "; there is no backup, started empty");
                }

                break;
            case ReadStatus.Unreadable:
                if (first != null)
                {
                    log.Write(first + "; trying the backup");
                }

                log.Write("settings: cannot read " + BackupName + " (" + backupProblem + "); started empty");
                break;
            default:
                if (first != null)
                {
                    log.Write(first + "; trying the backup");
                }

                log.Write("settings: " + BackupName + " " + backupProblem + "; " + KeepAside(BackupPath, copy: false) + "; started empty");
                break;
        }

        return values;
    }

    /// <summary>
    /// Replaces the file atomically: a temporary file is renamed over it, the old one becoming the backup when
    /// <paramref name="keepBackup"/> is set. <paramref name="durable"/> flushes the data to the device before the
    /// rename and the folder after it; without it <see cref="SyncTarget"/> is to follow. A snapshot older than the
    /// one in place is dropped. Throws on failure, leaving the old file in place.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes, bool keepBackup, long version, bool durable)
    {
        Directory.CreateDirectory(Folder);
        string? temporary = Path.Combine(Folder, FileName + "." + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            // One write of the whole file: no buffer of the stream's own to copy it through.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }

            // Two writers (the background thread and a write made at once) may race: the newer snapshot stays.
            lock (_placeGate)
            {
                if (version < _placedVersion)
                {
                    return;
                }

                if (keepBackup && File.Exists(TargetPath))
                {
                    File.Replace(temporary, TargetPath, BackupPath, ignoreMetadataErrors: true);
                }
                else
                {
                    File.Move(temporary, TargetPath, overwrite: true);
                }

                temporary = null;
                _placedVersion = version;
            }
        }
        finally
        {
            if (temporary != null)
            {
                TryDelete(temporary);
            }
        }

        if (durable)
        {
            DirectorySync.Flush(Folder);
        }
    }

    /// <summary>Flushes the file in place and its folder to the device (after a write made without it).</summary>
    public void SyncTarget()
    {
        try
        {
            using (var stream = new FileStream(TargetPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1))
            {
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Replaced again meanwhile, or gone: the next write flushes its own file.
        }

        DirectorySync.Flush(Folder);
    }

    private static (ReadStatus Status, string? Problem) Read(string path, Dictionary<string, SettingsValue> into, List<string> skipped, List<string>? damaged)
    {
        switch (RegularFile.TryRead(path, SettingsFormat.MaxFileBytes, out byte[] bytes, out string? readProblem))
        {
            case RegularFile.Status.Missing:
                return (ReadStatus.Missing, null);
            case RegularFile.Status.Unreadable:
                return (ReadStatus.Unreadable, readProblem);
            case RegularFile.Status.NotRegular:
            case RegularFile.Status.TooLarge:
                // Kept aside like a damaged file: a device or FIFO would block every start, a huge file every frame.
                return (ReadStatus.Bad, readProblem);
        }

        string? problem = SettingsFormat.Parse(bytes, into, skipped, damaged);
        if (problem != null)
        {
            into.Clear();
            skipped.Clear();
            damaged?.Clear();
            return (ReadStatus.Bad, problem);
        }

        return (ReadStatus.Good, null);
    }

    /// <summary>Keeps a copy of the file as it is now, for a damaged entry found after loading.</summary>
    public string KeepCopyAside() => KeepAside(TargetPath, copy: true);

    /// <summary>Moves or copies a bad file to the first free "name.bad-N"; returns what happened, for the log line.</summary>
    private static string KeepAside(string path, bool copy)
    {
        try
        {
            string? aside = RegularFile.FreeAsideName(path, MaxAsideNumber);
            if (aside == null)
            {
                return "could not keep it aside (too many kept files)";
            }

            if (copy)
            {
                File.Copy(path, aside, overwrite: false);
            }
            else if (Directory.Exists(path) && !RegularFile.IsLink(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            return (copy ? "kept a copy as " : "kept it as ") + Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep it aside (" + e.Message + ")";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is removed at the next start.
        }
    }

    /// <summary>Temporary files are only left by a write that was killed before its rename; they are never read.</summary>
    private void RemoveLeftoverTemporaries(Log log)
    {
        int removed = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder, FileName + ".*.tmp"))
            {
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or nothing removable: the leftovers do no harm.
        }

        if (removed > 0)
        {
            log.Write(string.Create(CultureInfo.InvariantCulture, $"settings: removed {removed} temporary file(s) left by an interrupted write"));
        }
    }
}
