using System.Text;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// Why a data folder cannot hold the save, found before anything is made or opened, so that the game, <c>save set</c>,
/// <c>save reset</c> and <c>save show</c> all refuse it with the same line naming the real cause: the folder is a file
/// or its links loop, a name on its path or the whole path is too long, or save.db in it is a folder or a pipe.
/// </summary>
public static class SaveLocation
{
    /// <summary>
    /// The longest full path of save.db, in UTF-8 bytes, that SQLite opens: its unix file layer keeps a path in 512
    /// bytes, and the longest name it makes from the save's own, the journal's, adds 8 ("-journal").
    /// </summary>
    public const int MaxSavePathBytes = 504;

    /// <summary>The longest name of one file or folder on the file systems the game runs on, in bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The problem with <paramref name="dataFolder"/> as the save's folder, or null when it can hold the save (made if missing).</summary>
    public static StorageException? Problem(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        foreach (string name in folder.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            int bytes = Encoding.UTF8.GetByteCount(name);
            if (bytes > MaxNameBytes)
            {
                return new StorageException($"The data folder '{folder}' has a name of {bytes} bytes on its path, longer than the {MaxNameBytes} a file system allows: pass --data-dir with shorter names.");
            }
        }
        if (FolderProblem(folder) is { } problem)
        {
            return new StorageException(problem);
        }
        string save = Path.Combine(folder, SaveFormat.FileName);
        if (!OperatingSystem.IsWindows())
        {
            // SQLite opens the save by its real path, every link followed.
            string real = FileKinds.RealPath(save);
            int bytes = Encoding.UTF8.GetByteCount(real);
            if (bytes > MaxSavePathBytes)
            {
                return new StorageException($"The save file '{real}' has a path of {bytes} bytes, longer than the {MaxSavePathBytes} the save's database can open: pass --data-dir with a shorter folder.");
            }
        }
        var kind = FileKinds.Of(save);
        return kind switch
        {
            FileKind.Folder or FileKind.Pipe or FileKind.Device or FileKind.Socket =>
                new StorageException($"The save file '{save}' is {FileKinds.Describe(kind)}, not a save: move it out of '{folder}' or pass --data-dir."),
            FileKind.LinkLoop =>
                new StorageException($"The save file '{save}' is a symbolic link whose links lead round in a loop: mend or remove the link, or pass --data-dir."),
            _ => null,
        };
    }

    private static string? FolderProblem(string folder)
    {
        var kind = FileKinds.Of(folder);
        switch (kind)
        {
            case FileKind.File or FileKind.Pipe or FileKind.Device or FileKind.Socket:
                return $"The data folder '{folder}' is {FileKinds.Describe(kind)}, not a folder: pass --data-dir with a folder, or move the file out of the way.";
            case FileKind.LinkLoop:
                return $"The data folder '{folder}' cannot be reached: the symbolic links on its path lead round in a loop; mend them or pass --data-dir.";
            case FileKind.Missing:
                return MissingFolderProblem(folder);
            default:
                // A folder, or one out of reach, whose own checks name the permission that is missing.
                return null;
        }
    }

    // A missing folder is made, unless a link on the way points nowhere or a file stands where a folder must be.
    private static string? MissingFolderProblem(string folder)
    {
        for (string? path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (LinkTarget(path) is { } target)
            {
                string to = Path.GetFullPath(target, Path.GetDirectoryName(path)!);
                if (FileKinds.Of(to) == FileKind.Missing)
                {
                    return $"The data folder '{folder}' cannot be made: '{path}' is a symbolic link to '{to}', which does not exist; make that folder or pass --data-dir.";
                }
            }
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing)
            {
                continue;
            }
            // A folder to make it in, or one out of reach, whose own error names the permission that is missing.
            return kind is FileKind.Folder or FileKind.Unreachable
                ? null
                : $"The data folder '{folder}' cannot be made: '{path}' is {FileKinds.Describe(kind)}, not a folder; pass --data-dir with another folder.";
        }
        return null;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
