using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Sends raylib's own messages, warnings and worse, to the game's log instead of straight to standard output.</summary>
/// <remarks>
/// raylib keeps one log callback per process and may call it from its audio thread, so the target log is held
/// in one static field; <see cref="Log.Write"/> is thread-safe.
/// </remarks>
public static class RaylibLog
{
    private static volatile Log? _target;

    /// <summary>Routes raylib's messages at warning level and above into <paramref name="log"/>, from now on.</summary>
    public static unsafe void RouteTo(Log log)
    {
        _target = log;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The line a raylib message becomes in the game's log.</summary>
    public static string Line(int level, string message) => "raylib " + LevelName(level) + ": " + message.TrimEnd();

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "info",
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code; a message that cannot be formatted is dropped.
        try
        {
            Log? log = _target;
            if (log == null || level < (int)TraceLogLevel.Warning)
            {
                return;
            }

            log.Write(Line(level, Logging.GetLogMessage(new IntPtr(text), new IntPtr(args))));
        }
        catch (Exception)
        {
        }
    }
}
