namespace RoverRocket.Platform.Diagnostics;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    /// <summary>Creates a sink that keeps lines at or above <paramref name="minLevel"/>.</summary>
    public MemoryLogSink(LogLevel minLevel = LogLevel.Debug)
    {
        MinLevel = minLevel;
    }

    /// <inheritdoc />
    public LogLevel MinLevel { get; }

    /// <summary>Lines in the order they were written. Not safe to read while another thread logs.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>The lines as a file sink would write them, without line breaks.</summary>
    public IEnumerable<string> Lines => entries.Select(entry => LogFormat.Format(entry));

    /// <summary>Forgets every line kept so far.</summary>
    public void Clear() => entries.Clear();

    /// <inheritdoc />
    public void Write(in LogEntry entry) => entries.Add(entry);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    /// <inheritdoc />
    public override string ToString() => "memory";
}
