using System.Runtime.InteropServices;

namespace RoverRocket.Platform.Storage;

/// <summary>
/// Keeps a data folder to one game (and to one <c>save set</c> or <c>save reset</c>): an exclusive lock on
/// <c>roverrocket.lock</c> in the folder, held through an open handle, so the system drops it when the process ends
/// however it ends and a killed game never leaves it stale. The holder writes what it is into the file, so one that is
/// turned away can say who holds the folder, and waits a moment for a save command, which holds it for milliseconds.
/// Reading the save needs no lock. Dispose to release it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "roverrocket.lock";

    /// <summary>The holder a game writes into the lock file.</summary>
    public const string GameHolder = "game";

    /// <summary>How long a start waits for a save command that holds the folder to finish, in seconds.</summary>
    public const double CommandWaitSeconds = 5;

    // How long a holder that has not written what it is yet is given, in seconds.
    private const double UnnamedWaitSeconds = 0.5;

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

    /// <summary>The one line given while a save command (<paramref name="holder"/>, such as "save set") still holds the folder.</summary>
    public static string CommandInUseMessage(string folder, string holder) =>
        $"RoverRocket's '{holder}' is still changing the save in the data folder {FullPath(folder)}; try again once it has finished";

    /// <summary>
    /// Takes the lock on <paramref name="dataFolder"/> for <paramref name="holder"/> (<see cref="GameHolder"/>, or the
    /// save command, such as "save set"), creating the folder if needed. While a save command holds it, waits up to
    /// <paramref name="commandWaitSeconds"/> for it to finish. Throws <see cref="DataFolderInUseException"/> when another
    /// process (or another lock in this one) holds it, and <see cref="StorageException"/> when the folder cannot hold a
    /// save (see <see cref="SaveLocation"/>), cannot be made, or the lock file cannot be opened.
    /// </summary>
    public static DataFolderLock Acquire(string dataFolder, string holder = GameHolder, double commandWaitSeconds = CommandWaitSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(holder);
        if (SaveLocation.Problem(dataFolder) is { } problem)
        {
            throw problem;
        }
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
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // A holder seen once stands for the one that follows it before it writes its own name: commands come in runs.
        string? lastHolder = null;
        while (true)
        {
            try
            {
                var handle = Open(path);
                WriteHolder(handle, holder);
                return new DataFolderLock(folder, handle);
            }
            catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
            {
                string? other = ReadHolder(path) ?? lastHolder;
                lastHolder = other;
                double patience = other is null ? Math.Min(UnnamedWaitSeconds, commandWaitSeconds) : other == GameHolder ? 0 : commandWaitSeconds;
                if (waited.Elapsed.TotalSeconds >= patience)
                {
                    throw new DataFolderInUseException(other is null or GameHolder ? InUseMessage(folder) : CommandInUseMessage(folder, other), ex);
                }
                Thread.Sleep(20);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new StorageException($"Cannot lock the data folder '{folder}' through '{FileName}': check the folder's permissions or pass --data-dir ({Cause(ex)}).", ex);
            }
        }
    }

    /// <summary>Releases the lock; calling it again does nothing.</summary>
    public void Dispose()
    {
        try
        {
            handle?.Dispose();
        }
        catch (IOException)
        {
            // The holder's name a full disk refused is still waiting to be written: closing tries again and fails, but the
            // system lets the lock go with the handle all the same, and nothing of the save is in that file.
        }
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

    // What the holder is, for one turned away; a lock file left read-only by another user cannot take it, which only
    // costs the better message.
    private static void WriteHolder(FileStream handle, string holder)
    {
        if (!handle.CanWrite)
        {
            return;
        }
        try
        {
            handle.SetLength(0);
            handle.Write(System.Text.Encoding.UTF8.GetBytes($"{holder}\n{Environment.ProcessId}\n"));
            handle.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
    }

    // The holder another process wrote, or null when it cannot be read (not written yet, or no way to read it here:
    // the system's lock keeps the runtime's own reads out, so the file is read with the system's calls).
    private static string? ReadHolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        int fd = OpenForReading(path, 0);
        if (fd < 0)
        {
            return null;
        }
        try
        {
            var bytes = new byte[256];
            nint read = ReadBytes(fd, bytes, bytes.Length);
            if (read <= 0)
            {
                return null;
            }
            string text = System.Text.Encoding.UTF8.GetString(bytes, 0, (int)read);
            int end = text.IndexOf('\n');
            return end > 0 ? text[..end] : null;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int OpenForReading([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint ReadBytes(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    // One spelling per folder in messages, however it was given.
    private static string FullPath(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    private static string Cause(Exception ex) => ex.Message.TrimEnd('.', ' ');
}

/// <summary>Another game holds the data folder. The message is the one line to show, as it is.</summary>
public sealed class DataFolderInUseException(string message, Exception innerException) : Exception(message, innerException);
