using System.Runtime.InteropServices;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Desktop;

/// <summary>
/// Asks the X display named by <c>DISPLAY</c> whether it answers and offers OpenGL, before the window library starts:
/// that library cannot recover from a failed start (it goes on into drawing calls and the process crashes), so a
/// display it would fail on must be found first. Only Linux draws through X here; elsewhere there is nothing to ask.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Said after every reason the window cannot open on Linux.</summary>
    public const string Hint = "run with --headless or under an X server such as xvfb-run";

    private const string X11 = "libX11.so.6";
    private const string OpenGl = "libGL.so.1";

    /// <summary>Null when the window can try to open; otherwise one line saying why it cannot and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        // The window library of this build speaks X11 only: a Wayland desktop lends it XWayland through DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return $"cannot open the window: no display is set (DISPLAY is empty); {Hint}.";
        }
        if (held != 0)
        {
            return null;
        }
        string named = Printable.Of(display);
        if (!NativeLibrary.TryLoad(X11, out var xlib))
        {
            return $"cannot open the window on display '{named}': the X11 library ({X11}) is not installed; install it, or {Hint}.";
        }
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(xlib, "XInitThreads");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        // The window library calls it first too; Xlib wants it before any other call of a threaded program.
        initThreads();
        // Null opens the display DISPLAY names, exactly as the window library will.
        nint connection = open(null);
        if (connection == 0)
        {
            return $"cannot open the window on display '{named}': no X server answers there; {Hint}.";
        }
        if (GlxProblem(connection) is { } missing)
        {
            close(connection);
            return $"cannot open the window on display '{named}': {missing}; {Hint}.";
        }
        // The connection stays open for the process's life: an X server started without -noreset (a plain xvfb-run)
        // resets when its last client leaves, and the window library's own connection, made a moment later, would
        // then find no display.
        held = connection;
        return null;
    }

    private static nint held;

    /// <summary>The line for a window library that failed to start although the display answered, with its <paramref name="cause"/>.</summary>
    public static string FailedStart(string cause)
    {
        string? display = OperatingSystem.IsLinux() ? Environment.GetEnvironmentVariable("DISPLAY") : null;
        string where = string.IsNullOrEmpty(display) ? "" : $" on display '{Printable.Of(display)}'";
        string hint = OperatingSystem.IsLinux() ? Hint : "run with --headless";
        return $"cannot open the window{where}: the graphics library could not start ({cause.TrimEnd('.')}; the window needs OpenGL 3.3); {hint}.";
    }

    // What keeps the X server from giving the window OpenGL (GLX, which it is drawn with), or null when nothing does.
    private static string? GlxProblem(nint connection)
    {
        if (!NativeLibrary.TryLoad(OpenGl, out var gl) || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var address))
        {
            return $"the OpenGL library ({OpenGl}) is not installed";
        }
        var query = (delegate* unmanaged<nint, int*, int*, int>)address;
        int errorBase, eventBase;
        return query(connection, &errorBase, &eventBase) != 0 ? null : "the X server offers no OpenGL (it has no GLX)";
    }
}
