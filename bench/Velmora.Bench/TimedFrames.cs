using System.Diagnostics;
using Raylib_cs;
using Velmora.Engine.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The bare baselines' frame loop: draws until the window closes or the time is up, says when the first frame is on
/// the screen, and times each frame and its allocation as the game's own recorder does.
/// </summary>
internal static class TimedFrames
{
    /// <param name="seconds">How long to run, summed from the frames' own times.</param>
    /// <param name="draw">Draws frame N between raylib's begin and end.</param>
    /// <param name="counted">Called for each frame the figures count, before it is added.</param>
    public static FrameStats Run(double seconds, Action<int> draw, Action? counted = null)
    {
        var stats = new FrameStats();
        long last = Stopwatch.GetTimestamp();
        long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        double elapsed = 0;
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            draw(frame);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                Console.WriteLine("bench: first frame shown");
            }

            long now = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            if (counted != null && stats.FramesSeen >= stats.SkipFrames)
            {
                counted();
            }

            stats.Add(ms, alloc - lastAlloc);
            last = now;
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            elapsed += ms / 1000.0;
            if (elapsed >= seconds)
            {
                break;
            }
        }

        return stats;
    }
}
