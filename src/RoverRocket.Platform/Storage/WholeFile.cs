namespace RoverRocket.Platform.Storage;

/// <summary>
/// Writes a file whole or not at all: into a ".tmp" file beside it, flushed to the disk, then moved over it. A write that
/// fails (a full disk) removes the ".tmp" and leaves the file that was there as it was, so no empty or half file is ever
/// left behind. A device or a pipe (<c>/dev/null</c>, <c>/dev/stdout</c>) is written into as it is, never replaced.
/// </summary>
public static class WholeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/>; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot, with nothing left behind. <paramref name="beforeReplace"/>
    /// runs once the new file is written in full, just before it takes the old one's place (not for a device).
    /// </summary>
    public static void Write(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        if (FileKinds.IsSpecial(full))
        {
            using var device = new FileStream(full, FileMode.Open, FileAccess.Write);
            write(device);
            device.Flush();
            return;
        }
        string temp = full + TempSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(file);
                // A file system may take the bytes and only fail when they reach the disk.
                file.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws as <see cref="Write(string, Action{Stream})"/>.</summary>
    public static void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report.
        }
    }
}
