namespace RoverRocket.Platform.Storage;

/// <summary>
/// Keeps a data folder to one game (and to one <c>save set</c> or <c>save reset</c>): an exclusive lock on
/// <c>roverrocket.lock</c> in the folder, held through an open handle, so the system drops it when the process ends
/// however it ends and a killed game never leaves it stale. Reading the save needs no lock. Dispose to release it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "roverrocket.lock";

    // What the system reports when another handle holds the lock: EWOULDBLOCK on Linux and on macOS, a sharing or
    // lock violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private FileStream? handle;

    private DataFolderLock(string folder, FileStream handle)
    {
        Folder = folder;
        this.handle = handle;
    }

    /// <summary>The locked folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The one line a second game, <c>save set</c> or <c>save reset</c> gets while a game holds the folder.</summary>
    public static string InUseMessage(string folder) => $"RoverRocket is already running with the data folder {FullPath(folder)}";

    /// <summary>
    /// Takes the lock on <paramref name="dataFolder"/>, creating the folder if needed. Throws
    /// <see cref="DataFolderInUseException"/> when another process (or another lock in this one) holds it, and
    /// <see cref="StorageException"/> when the folder cannot be made or the lock file cannot be opened.
    /// </summary>
    public static DataFolderLock Acquire(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string folder = FullPath(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot create the save folder '{folder}': check the path and its permissions, or pass --data-dir ({Cause(ex)}).", ex);
        }
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(folder, Open(path));
        }
        catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
        {
            throw new DataFolderInUseException(InUseMessage(folder), ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot lock the data folder '{folder}' through '{FileName}': check the folder's permissions or pass --data-dir ({Cause(ex)}).", ex);
        }
    }

    /// <summary>Releases the lock; calling it again does nothing.</summary>
    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }

    // FileShare.None is an exclusive lock the system holds for the handle: flock on Unix, a share mode on Windows.
    // A lock file left read-only (by another user) can still be locked through a read handle.
    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    // One spelling per folder in messages, however it was given.
    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private static string Cause(Exception ex) => ex.Message.TrimEnd('.', ' ');
}

/// <summary>Another game holds the data folder. The message is the one line to show, as it is.</summary>
public sealed class DataFolderInUseException(string message, Exception innerException) : Exception(message, innerException);
