using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Desktop;

// The window library's start, watched. The library reports a failed start only as a warning and then goes on into
// calls that crash the process, so a display that the checks before it let through (no OpenGL 3.3, say) must be caught
// while it starts.
public sealed unsafe partial class WindowHost
{
    // The window library's error codes that end a start: no window or no context can be made.
    private const int OutOfMemory = 0x10005;
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int PlatformError = 0x10008;
    private const int FormatUnavailable = 0x10009;
    private const int NoWindowContext = 0x1000A;
    private const int PlatformUnavailable = 0x1000E;

    // The window library's messages while it starts; null outside its start.
    private static List<string>? startMessages;

    // The first message that tells of a failure ends the process here, with one line and exit code 1, before the crash
    // (nothing the game holds is lost: no scene has run yet). What a good start says is printed as it would have been.
    private static void WatchedStart(WindowOptions options)
    {
        startMessages = [];
        Raylib.SetTraceLogCallback(&OnStartMessage);
        try
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            foreach (var message in startMessages)
            {
                Console.Out.WriteLine(message);
            }
            startMessages = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnStartMessage(int level, sbyte* format, sbyte* args)
    {
        string text = Logging.GetLogMessage((nint)format, (nint)args);
        if (level >= (int)TraceLogLevel.Warning && StartFailure(text) is { } cause)
        {
            Console.Error.WriteLine($"roverrocket: {DisplayCheck.FailedStart(Printable.Of(cause))}");
            Console.Error.Flush();
            Environment.Exit(1);
        }
        startMessages?.Add(level == (int)TraceLogLevel.Warning ? "WARNING: " + text : text);
    }

    // The cause when a start message tells of a start that cannot go on, else null. The library's own errors arrive as
    // "GLFW: Error: CODE Description: TEXT".
    private static string? StartFailure(string text)
    {
        const string Error = "GLFW: Error: ";
        const string Described = " Description: ";
        int described = text.IndexOf(Described, StringComparison.Ordinal);
        if (text.StartsWith(Error, StringComparison.Ordinal) && described > Error.Length
            && int.TryParse(text.AsSpan(Error.Length, described - Error.Length), out int code))
        {
            string description = text[(described + Described.Length)..];
            bool fatal = code is OutOfMemory or ApiUnavailable or VersionUnavailable or FormatUnavailable or NoWindowContext or PlatformUnavailable
                || code == PlatformError && description.Contains("Failed to create", StringComparison.Ordinal);
            return fatal ? description : null;
        }
        return text.Contains("Failed to initialize", StringComparison.Ordinal) || text.Contains("Failed to determine Monitor", StringComparison.Ordinal)
            || text.StartsWith("GLAD: Cannot load", StringComparison.Ordinal) ? text : null;
    }
}
