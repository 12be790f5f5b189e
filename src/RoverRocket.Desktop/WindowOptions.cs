namespace RoverRocket.Desktop;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 576;
    public const int DefaultHeight = 1024;

    public string Title { get; init; } = "RoverRocket";

    /// <summary>The window's icon: RGBA8 pixels of a square of the size asked, rows from the top; null for the system's own.</summary>
    public Func<int, byte[]>? Icon { get; init; }

    /// <summary>Window size in pixels; portrait by default, like a phone.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Where the window's top-left corner goes on the desktop; null leaves it to the system.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>
    /// Shrinks the window to the monitor it opens on when it is larger: for a size remembered from another monitor
    /// layout, not for one asked for (a layout check opens windows larger than its screen on purpose).
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>
    /// Runs every frame at the headless host's fixed 1/60 s instead of the measured time, and never opens the menu on a
    /// lost focus, so a replayed script plays the same run in both hosts; the window opens without taking the focus.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Frames per second to cap at; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Resizable { get; init; } = true;

    /// <summary>Folder F12 screenshots are saved in; null turns the key off.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>PNG to save the last frame a run draws to: with a frame limit that frame, without one the frame drawn at closing.</summary>
    public string? LastFrameScreenshot { get; init; }
}
