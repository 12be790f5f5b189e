using System.Globalization;
using System.Text;

namespace RoverRocket.Platform.Diagnostics;

/// <summary>
/// Appends lines to a file and rotates it by size (<c>name.1</c> is the newest old file),
/// so the log stays bounded however long the game runs. Flushes every line: a crash keeps
/// everything logged before it. A line the file refuses (a full disk) pauses the sink: it throws
/// <see cref="LogSinkPausedException"/> once, drops lines while it tries the file again once a second,
/// and on its first line back says how many lines it lost.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink
{
    /// <summary>Seconds, by the lines' own times, between two tries of a file that refused a line.</summary>
    public const double RetrySeconds = 1;

    /// <summary>Size at which the file is rotated when no other size is given: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Old files kept when no other count is given.</summary>
    public const int DefaultKeptFiles = 3;

    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;
    private StreamWriter? writer;
    private long length;
    private bool disposed;

    // While paused: when the first lost line was written, the next try, the lines lost and why.
    private DateTimeOffset? pausedSince;
    private DateTimeOffset nextTry;
    private int lostLines;
    private string lostBecause = "";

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
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pausedSince is { } since && !TryResume(entry.Time, since))
        {
            lostLines++;
            return;
        }
        try
        {
            WriteLine(entry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The line is lost; the file is opened afresh at the next try.
            CloseFile();
            pausedSince = entry.Time;
            nextTry = entry.Time.AddSeconds(RetrySeconds);
            lostLines = 1;
            lostBecause = ex.Message.TrimEnd('.', ' ');
            throw new LogSinkPausedException(lostBecause, ex);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        disposed = true;
        CloseFile();
    }

    private void WriteLine(in LogEntry entry)
    {
        if (writer is null)
        {
            OpenFile();
        }
        int bytes = LogFormat.ByteCount(entry, writer!.NewLine.Length);
        // An empty file takes the line whatever its size, so a huge line cannot loop rotations.
        if (length > 0 && length + bytes > maxBytes)
        {
            Rotate();
        }
        LogFormat.WriteLine(writer!, entry);
        writer!.Flush();
        length += bytes;
    }

    // Once a second: opens the file again, ends a line the failure tore and notes the gap. False while it still refuses.
    private bool TryResume(DateTimeOffset now, DateTimeOffset since)
    {
        if (now < nextTry)
        {
            return false;
        }
        nextTry = now.AddSeconds(RetrySeconds);
        try
        {
            bool torn = !EndsWithLineBreak(Path);
            OpenFile();
            if (torn)
            {
                writer!.WriteLine();
            }
            WriteLine(new LogEntry(now, LogLevel.Warning, string.Create(CultureInfo.InvariantCulture, $"{lostLines} lines could not be written to this file from {since:HH:mm:ss} ({lostBecause}).")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            return false;
        }
        pausedSince = null;
        return true;
    }

    private static bool EndsWithLineBreak(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length == 0)
            {
                return true;
            }
            file.Position = file.Length - 1;
            return file.ReadByte() == '\n';
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No file, or none to read: nothing is torn.
            return true;
        }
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
        // Readers may follow the file while the game runs. Unbuffered below the writer, which flushes every line, so a
        // line the disk refused is not kept to be written again at close.
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        length = stream.Length;
    }

    private void CloseFile()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that refused its last line may refuse the close as well; that line is counted lost already.
        }
        writer = null;
        stream = null;
    }
}
