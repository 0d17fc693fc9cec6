using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Raylib;

/// <summary>
/// Opening the window without ever crashing. raylib 5.5 does not stop when its windowing library fails to
/// start (no display, a display that refuses or went away, a busy virtual display): InitWindow goes on into
/// the first OpenGL call through a null pointer and the process dies with SIGSEGV. Looking for the display
/// ourselves beforehand cannot close that gap, since the display can still refuse raylib a moment later.
/// raylib's own log line is the one sign we get before the crash, so the log callback watches for it and
/// ends the process there with one clear message.
/// </summary>
internal static unsafe class WindowStart
{
    /// <summary>The exit code of a run that could not start (the program's own "run failed").</summary>
    public const int RunFailedExitCode = 1;

    /// <summary>raylib's log lines when the windowing library could not start or could not make the window.</summary>
    internal static readonly string[] WindowingFailedLines = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    private const string WindowingErrorPrefix = "GLFW: Error: ";

    private static bool starting;
    private static string? lastWindowingError;

    /// <summary>Why no window can be opened here, when that is plain before trying (no display named at all).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "There is no display (DISPLAY is not set).";
        }
        return null;
    }

    /// <summary>Sends raylib's log through ours, from before the window opens until the process ends.</summary>
    public static void RouteLog() => Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);

    /// <summary>InitWindow, guarded: returns with a window, or ends the process with exit code 1 and one message.</summary>
    public static void InitWindow(int width, int height, string title)
    {
        starting = true;
        lastWindowingError = null;
        try
        {
            Raylib_cs.Raylib.InitWindow(width, height, title);
        }
        finally
        {
            starting = false;
        }
    }

    /// <summary>The message for a windowing library that could not start, with its own reason when it gave one.</summary>
    internal static string FailureMessage(string? reason) =>
        "Could not open a window" + (reason is null ? "" : " (" + reason + ")")
        + ". Is there a display? On a machine without one, run under xvfb-run -a.";

    /// <summary>What one raylib log line means for the start: keep it as the reason, end the run, or just report it.</summary>
    internal static LineKind Classify(string line, bool whileStarting)
    {
        if (whileStarting && Array.IndexOf(WindowingFailedLines, line) >= 0) return LineKind.WindowingFailed;
        if (whileStarting && line.StartsWith(WindowingErrorPrefix, StringComparison.Ordinal)) return LineKind.WindowingReason;
        return LineKind.Report;
    }

    /// <summary>The windowing library's own words in an error line ("X11: Failed to open display :1").</summary>
    internal static string ReasonOf(string errorLine)
    {
        const string description = "Description: ";
        int at = errorLine.IndexOf(description, StringComparison.Ordinal);
        return at < 0 ? errorLine[WindowingErrorPrefix.Length..] : errorLine[(at + description.Length)..];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        string line = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        switch (Classify(line, starting))
        {
            case LineKind.WindowingFailed:
                // Returning would let raylib crash; nothing is loaded or unsaved yet, so ending here loses nothing.
                Console.Error.WriteLine("Tessera: " + FailureMessage(lastWindowingError));
                Console.Error.Flush();
                Environment.Exit(RunFailedExitCode);
                break;
            case LineKind.WindowingReason:
                lastWindowingError = ReasonOf(line);
                break;
            default:
                // The level is already filtered by raylib (warnings and worse).
                if (level >= (int)TraceLogLevel.Warning) BackendLog.Warning(line);
                break;
        }
    }

    internal enum LineKind
    {
        Report,
        WindowingReason,
        WindowingFailed,
    }
}
