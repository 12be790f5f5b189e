using System.Text;

namespace RoverRocket.Platform.Diagnostics;

/// <summary>
/// Appends lines to a file and rotates it by size (<c>name.1</c> is the newest old file),
/// so the log stays bounded however long the game runs. Flushes every line: a crash keeps
/// everything logged before it.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink
{
    /// <summary>Size at which the file is rotated when no other size is given: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Old files kept when no other count is given.</summary>
    public const int DefaultKeptFiles = 3;

    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;
    private StreamWriter? writer;
    private long length;

    /// <summary>
    /// Opens <paramref name="path"/> for appending. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be opened; the folder must exist.
    /// </summary>
    /// <param name="path">The log file; old files get <c>.1</c> to <c>.N</c> appended.</param>
    /// <param name="minLevel">Lowest level written.</param>
    /// <param name="maxBytes">A file is rotated before a line would take it past this size.</param>
    /// <param name="keptFiles">How many old files to keep; older ones are deleted.</param>
    public RotatingFileLogSink(string path, LogLevel minLevel = LogLevel.Debug, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = path;
        MinLevel = minLevel;
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
        OpenFile();
    }

    /// <summary>The current log file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public LogLevel MinLevel { get; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        ObjectDisposedException.ThrowIf(writer is null, this);
        int bytes = LogFormat.ByteCount(entry, writer.NewLine.Length);
        // An empty file takes the line whatever its size, so a huge line cannot loop rotations.
        if (length > 0 && length + bytes > maxBytes)
        {
            Rotate();
        }
        LogFormat.WriteLine(writer!, entry);
        writer!.Flush();
        length += bytes;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        CloseFile();
    }

    /// <inheritdoc />
    public override string ToString() => $"log file '{Path}'";

    private void Rotate()
    {
        CloseFile();
        if (keptFiles == 0)
        {
            File.Delete(Path);
        }
        for (int index = keptFiles; index >= 1; index--)
        {
            string source = index == 1 ? Path : $"{Path}.{index - 1}";
            if (File.Exists(source))
            {
                File.Move(source, $"{Path}.{index}", overwrite: true);
            }
        }
        OpenFile();
    }

    private void OpenFile()
    {
        // Readers may follow the file while the game runs.
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        length = stream.Length;
    }

    private void CloseFile()
    {
        writer?.Dispose();
        writer = null;
        stream = null;
    }
}
