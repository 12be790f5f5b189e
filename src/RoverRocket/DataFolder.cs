using System.Runtime.InteropServices;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>Where the save, the log and screenshots live when no --data-dir is given.</summary>
public static partial class DataFolder
{
    /// <summary>
    /// Used for the XDG-style paths only; Windows and macOS spell the folder RoverRocket. Changing
    /// either spelling would leave existing saves behind.
    /// </summary>
    public const string AppFolderName = "roverrocket";

    /// <summary>
    /// The default data folder. Throws <see cref="StorageException"/>, with the line that asks for --data-dir, when no
    /// home folder of the user's is known: a relative one would put the save in whatever folder the game starts from.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RoverRocket");
        }
        if (OperatingSystem.IsMacOS())
        {
            string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.IsPathRooted(profile)
                ? Path.Combine(profile, "Library", "Application Support", "RoverRocket")
                : throw NoHome(Environment.GetEnvironmentVariable("HOME"));
        }
        string? home = Environment.GetEnvironmentVariable("HOME");
        return ForLinux(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, UserDatabaseHome) ?? throw NoHome(home);
    }

    /// <summary>
    /// The Linux folder: under <paramref name="dataHome"/> ($XDG_DATA_HOME), else under ~/.local/share of
    /// <paramref name="home"/> ($HOME), else of the home the system's user database gives; only a full path counts for
    /// any of them. Null when none is known.
    /// </summary>
    internal static string? ForLinux(string? dataHome, string? home, Func<string?> userDatabaseHome)
    {
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(dataHome, AppFolderName);
        }
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            home = userDatabaseHome();
        }
        return !string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", AppFolderName) : null;
    }

    private static StorageException NoHome(string? home)
    {
        string said = home is null ? "HOME is not set" : home.Trim().Length == 0 ? "HOME is empty" : $"HOME is '{home}', not a full path";
        return new StorageException($"no home folder is known for this user ({said}, and the system's user database gives none): pass --data-dir DIR, or set HOME or XDG_DATA_HOME to a full path.");
    }

    // The home folder the system's user database (passwd, or a directory service behind it) gives this user, or null.
    private static string? UserDatabaseHome()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        const int BufferBytes = 16 * 1024;
        nint buffer = Marshal.AllocHGlobal(BufferBytes);
        try
        {
            if (GetPasswordEntry(EffectiveUserId(), out var entry, buffer, BufferBytes, out nint found) != 0 || found == 0 || entry.Home == 0)
            {
                return null;
            }
            return Marshal.PtrToStringUTF8(entry.Home);
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    // struct passwd as glibc and musl lay it out.
    [StructLayout(LayoutKind.Sequential)]
    private struct PasswordEntry
    {
        public nint Name;
        public nint Password;
        public uint UserId;
        public uint GroupId;
        public nint Comment;
        public nint Home;
        public nint Shell;
    }

    [LibraryImport("libc", EntryPoint = "getpwuid_r")]
    private static partial int GetPasswordEntry(uint userId, out PasswordEntry entry, nint buffer, nuint length, out nint result);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUserId();
}
