/*
 * Checks that the store of finished runs reuses its tape buffers without damaging the best or the
 * last replay it still holds. Both tests take the same path: a tape is built, copied through
 * CopyTape, wrapped in a RunReplay and handed to Keep, then Best and Last are compared byte for
 * byte with the source tapes. One test waits for the writes between runs and the other does not.
 * Each runs with a temporary data folder and with none, and only the former reads the files back.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Replays;
using Velmora.Replay;

namespace Velmora.Tests.Replay;

public sealed class ReplayFilesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunEnds_CopyTheirTapesIntoRoomDroppedReplaysLeft_WithoutTouchingTheBestOrTheLast(bool inDataFolder)
    {
        string? folder = inDataFolder ? Directory.CreateTempSubdirectory("velmora-replays-").FullName : null;
        try
        {
            // Disposed before the finally block deletes the folder it writes to.
            using (var files = new ReplayFiles(folder, new Log { ToConsole = false }))
            {
                byte[] bestTape = Tape(1, 900);
                files.Keep(Replay(files.CopyTape(bestTape), 900, newBest: true));
                long copying = 0;
                for (int run = 2; run <= 12; run++)
                {
                    // Runs minutes apart, as in play: the writes of the one before are done.
                    files.WaitUntilWritten();
                    // Each tape is 20 frames longer than the one before, from 640 at run 2 to 840
                    // at run 12, so reused room must also take a growing tape.
                    byte[] tape = Tape(run, 600 + (run * 20));
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    ReadOnlyMemory<byte> copy = files.CopyTape(tape);
                    // Runs 2 to 4 may still allocate; only the copies of runs 5 to 12 count, and
                    // Keep is left out.
                    copying += run > 4 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
                    files.Keep(Replay(copy, 600 + (run * 20), newBest: false));

                    // A copy written into room that Best still holds would show here as changed
                    // bytes.
                    Assert.Equal(bestTape, files.Best!.Tape.ToArray());
                    Assert.Equal(tape, files.Last!.Tape.ToArray());
                }

                // Past the first few, every copy went into room left by a replay kept no more.
                Assert.Equal(0, copying);
                files.WaitUntilWritten();
                if (folder != null)
                {
                    Assert.Equal(files.Last!.Tape.ToArray(), ReplayFiles.Load(files.LastPath!, null, out _)!.Tape.ToArray());
                    Assert.Equal(bestTape, ReplayFiles.Load(files.BestPath!, null, out _)!.Tape.ToArray());
                }
            }
        }
        finally
        {
            if (folder != null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunsEndingBackToBack_AllocateNoTapeRoom_OnceItIsMade_AndTheFilesEndAsTheNewestLastAndBest(bool inDataFolder)
    {
        string? folder = inDataFolder ? Directory.CreateTempSubdirectory("velmora-replays-").FullName : null;
        try
        {
            using (var files = new ReplayFiles(folder, new Log { ToConsole = false }))
            {
                var tapes = new byte[21][];
                for (int run = 1; run <= 20; run++)
                {
                    tapes[run] = Tape(run, 600 + (run * 20));
                }

                // Done before counting starts, so making the room is not charged to the run ends.
                files.MakeRoom(new FrameTape().Capacity);
                long allocated = 0;
                byte[] bestTape = [];
                for (int run = 1; run <= 20; run++)
                {
                    // No waiting for the disk: the writer lags the game, as in a headless session.
                    bool newBest = run % 6 == 1;
                    // The counter covers this thread alone, so allocations on another thread do
                    // not show in the sum.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    ReadOnlyMemory<byte> copy = files.CopyTape(tapes[run]);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    // Built between the two measurements, so the replay object itself is not
                    // counted.
                    RunReplay replay = Replay(copy, 600 + (run * 20), newBest);
                    before = GC.GetAllocatedBytesForCurrentThread();
                    files.Keep(replay);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    // Runs 1, 7, 13 and 19 are new bests, so at the end the best file must hold
                    // run 19 and the last file run 20.
                    bestTape = newBest ? tapes[run] : bestTape;

                    Assert.Equal(bestTape, files.Best!.Tape.ToArray());
                    Assert.Equal(tapes[run], files.Last!.Tape.ToArray());
                }

                // A tape copy would be kilobytes; what is left is the thread pool's own bookkeeping at most.
                Assert.True(allocated < 512, allocated + " bytes allocated by 20 run ends");
                files.WaitUntilWritten();
                if (folder != null)
                {
                    Assert.Equal(tapes[20], ReplayFiles.Load(files.LastPath!, null, out _)!.Tape.ToArray());
                    Assert.Equal(bestTape, ReplayFiles.Load(files.BestPath!, null, out _)!.Tape.ToArray());
                }
            }
        }
        finally
        {
            if (folder != null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A tape of that many frames, a finger moving along, different for every run.</summary>
    private static byte[] Tape(int run, int frames)
    {
        var tape = new FrameTape();
        for (int i = 0; i < frames; i++)
        {
            // The finger is up on every fifth frame, and x starts at run * 10: frame 0 is at 20
            // for run 2 and at 30 for run 3.
            tape.Append(new ReplayFrame { FrameTime = 1f / 60f, Touch = new TouchState(i % 5 != 0, new Vector2(run * 10 + i, 1300f), false, false) });
        }

        // An array of its own, so the expected bytes stay independent of the store's buffers.
        return tape.Bytes.ToArray();
    }

    private static RunReplay Replay(ReadOnlyMemory<byte> tape, int frames, bool newBest) => new()
    {
        Build = RunReplay.ThisBuild,
        Scene = "RunnerGamePlay",
        Start = new RunStart(),
        Stored = [],
        Tape = tape,
        Frames = frames,
        NewBest = newBest,
    };
}
