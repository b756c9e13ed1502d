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

    /// <summary>
    /// Called, on the thread opening the window, when the window layer reports that it cannot make the OpenGL context
    /// the renderer needs (raylib then crashes the process, so whoever is told must end it); given the driver's words.
    /// </summary>
    public static Action<string>? ContextFailed { get; set; }

    /// <summary>Routes raylib's messages at warning level and above into <paramref name="log"/>, from now on.</summary>
    public static unsafe void RouteTo(Log log)
    {
        _target = log;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The line a raylib message becomes in the game's log.</summary>
    public static string Line(int level, string message) => "raylib " + LevelName(level) + ": " + message.TrimEnd();

    /// <summary>Whether a raylib message says no OpenGL context of the asked version could be made.</summary>
    /// <remarks>GLFW's errors 65542 (no OpenGL API) and 65543 (version unavailable), or its failed context.</remarks>
    public static bool IsContextFailure(string message) =>
        message.Contains("GLFW: Error: 65542", StringComparison.Ordinal)
        || message.Contains("GLFW: Error: 65543", StringComparison.Ordinal)
        || message.Contains("Failed to create context", StringComparison.Ordinal);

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

            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Action<string>? contextFailed = ContextFailed;
            if (contextFailed != null && IsContextFailure(message))
            {
                // Told in the one line the handler writes, with the driver's words.
                contextFailed(message.TrimEnd());
                return;
            }

            log.Write(Line(level, message));
        }
        catch (Exception)
        {
        }
    }
}
