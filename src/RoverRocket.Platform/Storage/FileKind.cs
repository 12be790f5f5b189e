using System.Runtime.InteropServices;

namespace RoverRocket.Platform.Storage;

/// <summary>What a path names, its symbolic links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a folder on the way is missing).</summary>
    Missing,

    /// <summary>A plain file.</summary>
    File,

    Folder,

    /// <summary>A named pipe (FIFO).</summary>
    Pipe,

    /// <summary>A character or block device such as <c>/dev/null</c>.</summary>
    Device,

    Socket,

    /// <summary>The path's symbolic links lead round in a loop.</summary>
    LinkLoop,

    /// <summary>The system refuses to look (no permission on a folder on the way, a name too long).</summary>
    Unreachable,
}

/// <summary>
/// Tells plain files from folders, pipes and devices, which the managed file calls do not: a save, a settings file or
/// an output that is a pipe must be refused or written into, never read to its end or replaced.
/// </summary>
public static class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int FileTypeMask = 0xF000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int TooManyLinks = 40;

    // Symbolic links followed on one path at most; a longer chain is a loop.
    private const int MaxLinks = 40;

    /// <summary>
    /// What <paramref name="path"/> is, links followed. Exact on Linux; elsewhere only Missing, File and Folder are
    /// told apart.
    /// </summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Missing;
        }
        // struct statx is the same on every Linux architecture: its 16-bit mode sits at byte 28.
        var status = new byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType, status) != 0)
        {
            return Marshal.GetLastPInvokeError() switch
            {
                NoSuchFile or NotAFolder => FileKind.Missing,
                TooManyLinks => FileKind.LinkLoop,
                _ => FileKind.Unreachable,
            };
        }
        return (BitConverter.ToUInt16(status, 28) & FileTypeMask) switch
        {
            0x8000 => FileKind.File,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unreachable,
        };
    }

    /// <summary>
    /// True when <paramref name="path"/> is there and is neither a plain file nor a folder: a device such as
    /// <c>/dev/null</c> or <c>/dev/stdout</c>, a pipe, a socket. Such a file is written into, never replaced by a file
    /// moved over it. False elsewhere than on Linux.
    /// </summary>
    public static bool IsSpecial(string path) => Of(path) is FileKind.Pipe or FileKind.Device or FileKind.Socket;

    /// <summary>The kind in words for a message: "a named pipe", "a device", "a socket", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.File => "a file",
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>
    /// <paramref name="path"/> made full with every symbolic link on it followed, as far as the links exist; a link that
    /// cannot be followed (a loop, no permission) keeps its own name.
    /// </summary>
    public static string RealPath(string path)
    {
        int linksLeft = MaxLinks;
        return RealPath(Path.GetFullPath(path), ref linksLeft);
    }

    // The budget is shared by the whole walk, so a crafted web of links costs at most MaxLinks hops.
    private static string RealPath(string full, ref int linksLeft)
    {
        string? parent = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(parent))
        {
            return full;
        }
        string real = Path.Combine(RealPath(parent, ref linksLeft), Path.GetFileName(full));
        if (linksLeft <= 0)
        {
            return real;
        }
        try
        {
            var info = new FileInfo(real);
            if (info.LinkTarget is { } target)
            {
                // Relative targets count from the link's own folder.
                string next = Path.GetFullPath(target, Path.GetDirectoryName(real)!);
                linksLeft--;
                return RealPath(next, ref linksLeft);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return real;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
