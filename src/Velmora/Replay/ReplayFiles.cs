using System.Runtime.InteropServices;
using Velmora.Engine;
using Velmora.Engine.Settings;

namespace Velmora.Replay;

/// <summary>
/// The two replays kept in the data folder, the last run and the best one, written with the settings' care: off
/// the game thread, to a temporary file flushed to disk and renamed over the old one; a damaged file is kept aside
/// as ".bad-N" with one log line and never stops the game.
/// </summary>
/// <remarks>
/// The writer takes the newest last and best each time it starts a write: one the game replaced before the writer
/// reached it is never written (the file would be renamed over at once), so at most two replays are being written
/// while the game keeps two, and <see cref="MakeRoom"/>'s rooms serve every run end.
/// </remarks>
public sealed class ReplayFiles : IDisposable, IThreadPoolWorkItem
{
    public const string LastName = "last-run.replay";

    public const string BestName = "best-run.replay";

    private const int MaxAsideNumber = 20;

    // Room for a tape is made twice its size, in steps of this, so that later, longer runs still fit it.
    private const int TapeRoomStep = 16 * 1024;

    private readonly string? _folder;
    private readonly Log _log;
    private readonly object _gate = new();

    // What the writer is asked for and what it is writing now (all guarded by the gate).
    private RunReplay? _toLast;
    private RunReplay? _toBest;
    private RunReplay? _writingLast;
    private RunReplay? _writingBest;
    private bool _writerQueued;

    // The tapes' arrays of replays no longer kept nor written (guarded by the gate): the next runs' copies go there.
    private readonly List<byte[]> _spareTapes = new();

    /// <summary>Files in <paramref name="folder"/>; null keeps replays in memory only.</summary>
    public ReplayFiles(string? folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The best run recorded in this session, or read from its file.</summary>
    public RunReplay? Best { get; private set; }

    public RunReplay? Last { get; private set; }

    public string? BestPath => _folder == null ? null : Path.Combine(_folder, BestName);

    public string? LastPath => _folder == null ? null : Path.Combine(_folder, LastName);

    /// <summary>Whether there is a best run to watch (recorded now, or a file that may hold one).</summary>
    public bool HasBest => Best != null || (BestPath != null && File.Exists(BestPath));

    /// <summary>
    /// Makes, once, every room run ends need for tapes up to <paramref name="tapeBytes"/>: the last, the best, the
    /// two the writer may be on, and the run ending; so a run's end copies its tape without allocating.
    /// </summary>
    public void MakeRoom(int tapeBytes)
    {
        lock (_gate)
        {
            int rooms = _folder == null ? 3 : 5;
            while (_spareTapes.Count < rooms)
            {
                _spareTapes.Add(new byte[tapeBytes]);
            }
        }
    }

    /// <summary>Keeps the run as the last one and, when it set a new best, as the best one; the files follow off this thread.</summary>
    public void Keep(RunReplay replay)
    {
        lock (_gate)
        {
            RunReplay? lastBefore = Last;
            RunReplay? bestBefore = Best;
            Last = replay;
            if (replay.NewBest)
            {
                Best = replay;
            }

            RunReplay? unwrittenLast = null;
            RunReplay? unwrittenBest = null;
            if (_folder != null)
            {
                unwrittenLast = _toLast;
                _toLast = replay;
                if (replay.NewBest)
                {
                    unwrittenBest = _toBest;
                    _toBest = replay;
                }

                if (!_writerQueued)
                {
                    _writerQueued = true;
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                }
            }

            // What is kept no more and not being written gives its tape's room back.
            GiveBackUnlessHeld(lastBefore);
            GiveBackUnlessHeld(bestBefore);
            GiveBackUnlessHeld(unwrittenLast);
            GiveBackUnlessHeld(unwrittenBest);
        }
    }

    /// <summary>A finished run's tape copied for its replay, into the room of one no longer kept when one is big enough.</summary>
    public ReadOnlyMemory<byte> CopyTape(ReadOnlySpan<byte> tape)
    {
        byte[]? room = null;
        lock (_gate)
        {
            int pick = -1;
            for (int i = 0; i < _spareTapes.Count; i++)
            {
                if (_spareTapes[i].Length >= tape.Length && (pick < 0 || _spareTapes[i].Length < _spareTapes[pick].Length))
                {
                    pick = i;
                }
            }

            if (pick >= 0)
            {
                room = _spareTapes[pick];
                _spareTapes.RemoveAt(pick);
            }
        }

        room ??= new byte[((tape.Length * 2) + TapeRoomStep - 1) / TapeRoomStep * TapeRoomStep];
        tape.CopyTo(room);
        return room.AsMemory(0, tape.Length);
    }

    // The writer: newest last and best first, until nothing is asked for.
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            RunReplay? last;
            RunReplay? best;
            lock (_gate)
            {
                last = _writingLast = _toLast;
                best = _writingBest = _toBest;
                _toLast = _toBest = null;
                if (last == null && best == null)
                {
                    _writerQueued = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }

            try
            {
                if (last != null)
                {
                    byte[] bytes = last.ToBytes();
                    Write(bytes, LastPath!);
                    if (best == last)
                    {
                        Write(bytes, BestPath!);
                    }
                }

                if (best != null && best != last)
                {
                    Write(best.ToBytes(), BestPath!);
                }
            }
            catch (Exception e)
            {
                _log.Write("replay could not be packed: " + e.Message);
            }
            finally
            {
                lock (_gate)
                {
                    _writingLast = _writingBest = null;
                    GiveBackUnlessHeld(last);
                    GiveBackUnlessHeld(best);
                }
            }
        }
    }

    // Called under the gate; a room already given back (the same replay named twice) stays there once.
    private void GiveBackUnlessHeld(RunReplay? r)
    {
        if (r == null || r == Last || r == Best || r == _toLast || r == _toBest || r == _writingLast || r == _writingBest)
        {
            return;
        }

        if (MemoryMarshal.TryGetArray(r.Tape, out ArraySegment<byte> segment) && segment.Array is { Length: > 0 } array && !_spareTapes.Contains(array))
        {
            _spareTapes.Add(array);
        }
    }

    /// <summary>The best run, from memory or its file; null and one logged line when the file cannot be played.</summary>
    public RunReplay? LoadBest()
    {
        if (Best != null)
        {
            return Best;
        }

        if (BestPath == null)
        {
            return null;
        }

        WaitUntilWritten();
        Best = Load(BestPath, _log, out _);
        return Best;
    }

    /// <summary>
    /// Reads a replay file; null with <paramref name="problem"/> (one line naming the file) when it is missing or this
    /// build cannot play it. A damaged one is kept aside as ".bad-N".
    /// </summary>
    public static RunReplay? Load(string path, Log? log, out string? problem)
    {
        RegularFile.Status status = RegularFile.TryRead(path, RunReplay.MaxFileBytes, out byte[] bytes, out string? readProblem);
        if (status == RegularFile.Status.Missing)
        {
            problem = "replay " + path + " cannot be read: there is no such file";
            return null;
        }

        string? why = null;
        RunReplay? replay = status == RegularFile.Status.Good ? RunReplay.Parse(bytes, out why) : null;
        if (replay != null)
        {
            problem = null;
            return replay;
        }

        string reason = status == RegularFile.Status.Good ? why ?? "cannot be played" : readProblem ?? "it cannot be read";
        bool damaged = status == RegularFile.Status.Good && reason.StartsWith("is damaged", StringComparison.Ordinal);
        string aside = damaged && log != null ? "; " + KeepAside(path) : "";
        problem = "replay " + path + " " + (status == RegularFile.Status.Good ? reason : "cannot be read: " + reason) + aside;
        log?.Write(problem);
        return null;
    }

    public void WaitUntilWritten()
    {
        lock (_gate)
        {
            while (_writerQueued)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    public void Dispose() => WaitUntilWritten();

    private void Write(byte[] bytes, string path)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            DirectorySync.Flush(_folder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("replay " + path + " could not be written: " + e.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next write's name; it is never read.
            }
        }
    }

    private static string KeepAside(string path)
    {
        try
        {
            string? aside = RegularFile.FreeAsideName(path, MaxAsideNumber);
            if (aside == null)
            {
                return "could not keep it aside (too many kept files)";
            }

            File.Move(path, aside, overwrite: false);
            return "kept it as " + Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep it aside (" + e.Message + ")";
        }
    }
}
