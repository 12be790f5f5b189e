using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// The files a session writes on request (<c>--dump</c>, <c>--record</c>, <c>--screenshot</c>), checked before anything
/// is played: a file that cannot be written would otherwise lose the run's result at its end, and one that names a file
/// of the data folder would replace the save, the log or the settings.
/// </summary>
public static class OutputFiles
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // The platform's files and the game's own settings.
    private static readonly string[] KeptNames = [.. DataFolderFiles.Kept, PlayerSettingsFile.FileName];

    /// <summary>
    /// Checks every output named in <paramref name="settings"/>: one line on <paramref name="stderr"/> and the exit code
    /// when one names a file of the data folder (usage) or cannot be written (failure); null when all can be written.
    /// </summary>
    public static int? Check(SessionSettings settings, TextWriter stderr)
    {
        foreach (var (option, path) in Named(settings))
        {
            if (KeptFileNamed(path, settings.DataFolder) is { } kept)
            {
                stderr.WriteLine($"roverrocket: {option} {Printable.Of(path)} would replace the game's own {Printable.Of(kept)}; choose another file. (see --help)");
                return CommandLine.ExitUsage;
            }
            if (WhyUnwritable(path) is { } why)
            {
                stderr.WriteLine($"roverrocket: {option} cannot write {Printable.Of(Path.GetFullPath(path))}: {Printable.Of(why)}.");
                return CommandLine.ExitFailure;
            }
        }
        return null;
    }

    /// <summary>
    /// The full path of the data folder's own file that <paramref name="path"/> names (the save, its journals, the log and
    /// its old files, the settings), following symbolic links on both; null when it names none of them.
    /// </summary>
    public static string? KeptFileNamed(string path, string dataFolder)
    {
        string target = RealPath(path);
        string folder = Path.GetFullPath(dataFolder);
        foreach (var name in KeptNames)
        {
            string kept = Path.Combine(folder, name);
            if (string.Equals(target, kept, PathComparison) || string.Equals(target, RealPath(kept), PathComparison))
            {
                return kept;
            }
        }
        return null;
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot take a file: it is a folder, its folder cannot be made, or the file cannot be
    /// opened for writing (tried without changing a file that is there; one made for the try is removed). Null when it can.
    /// </summary>
    public static string? WhyUnwritable(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "that is a folder; name a file in it";
        }
        string? folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be made ({Cause(e)})";
        }
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Cause(e);
        }
        return null;
    }

    /// <summary>
    /// <paramref name="path"/> made full with every symbolic link on it followed, as far as the links exist; a link that
    /// cannot be followed (a loop, no permission) keeps its own name.
    /// </summary>
    public static string RealPath(string path) => FileKinds.RealPath(path);

    /// <summary>
    /// True when <paramref name="path"/> (its links followed) is there and is neither a plain file nor a folder: a device
    /// such as <c>/dev/null</c> or <c>/dev/stdout</c>, a pipe, a socket. Such a file is written into, never replaced by
    /// a file moved over it (which would, for a user allowed to, swap <c>/dev/null</c> for a plain file). Linux only;
    /// false elsewhere and whenever the file's type cannot be read.
    /// </summary>
    public static bool IsSpecialFile(string path) => FileKinds.IsSpecial(path);

    private static IEnumerable<(string Option, string Path)> Named(SessionSettings settings)
    {
        if (settings.DumpFile is { } dump)
        {
            yield return ("--dump", dump);
        }
        if (settings.RecordFile is { } record)
        {
            yield return ("--record", record);
        }
        if (settings.ScreenshotFile is { } screenshot)
        {
            yield return ("--screenshot", screenshot);
        }
    }

    private static string Cause(Exception e) => IoCause.Of(e);
}
