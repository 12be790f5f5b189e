/*
 * Builds a per-user path from the operating system's conventions, without creating or checking
 * anything on disk.
 */
namespace RoverRocket;

/// <summary>Where the save, the log and screenshots live when no --data-dir is given.</summary>
public static class DataFolder
{
    /// <summary>
    /// Used for the XDG-style paths only; Windows and macOS spell the folder RoverRocket. Changing
    /// either spelling would leave existing saves behind.
    /// </summary>
    public const string AppFolderName = "roverrocket";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RoverRocket");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "RoverRocket");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A blank or relative value is ignored, so the save doesn't follow the working directory:
        // /srv/data gives /srv/data/roverrocket, but data falls through to
        // ~/.local/share/roverrocket.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", AppFolderName);
    }
}
