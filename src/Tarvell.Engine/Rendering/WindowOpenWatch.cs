using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// raylib goes on into its drawing set-up when its window library fails to start (a display that
/// passed the probe and then refused the window), and crashes there. Its log line of that failure
/// is the last moment the game has: the watch ends the process there, with the missing-display
/// message and status 1, as a display that was never there would.
/// </summary>
internal static unsafe class WindowOpenWatch
{
    public const string NoWindowMessage = "window: could not open a window (is there a display?)";

    private static Action<string> _log = Console.Error.WriteLine;
    private static Action<int> _exit = Environment.Exit;

    /// <summary>Watches raylib's log while it opens the window; <see cref="End"/> gives its log back.</summary>
    public static void Begin(Action<string> log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    public static void End() => Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)IntPtr.Zero);

    /// <summary>What the watch does with one line of raylib's log: true when it ended the start.</summary>
    internal static bool Seen(TraceLogLevel level, string line, Action<string> log, Action<int> exit)
    {
        if (!line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
        {
            // raylib's own wording, as it prints without a watch.
            Console.WriteLine(Prefix(level) + line);
            return false;
        }
        log(NoWindowMessage);
        exit(1);
        return true;
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => "ERROR: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Info => "INFO: ",
        _ => "DEBUG: ",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args) =>
        Seen((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args), _log, _exit);
}
