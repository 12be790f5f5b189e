namespace RoverRocket.Platform.Diagnostics;

/// <summary>Writes lines to a text writer, usually the console's error stream.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    /// <summary>Creates a sink over <paramref name="writer"/>; it is disposed with the sink only when <paramref name="ownsWriter"/> is set.</summary>
    public TextWriterLogSink(TextWriter writer, LogLevel minLevel = LogLevel.Info, bool ownsWriter = false)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        MinLevel = minLevel;
        _ownsWriter = ownsWriter;
    }

    /// <inheritdoc />
    public LogLevel MinLevel { get; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        LogFormat.WriteLine(_writer, entry);
        _writer.Flush();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsWriter)
        {
            _writer.Dispose();
        }
    }

    /// <inheritdoc />
    public override string ToString() => "console";
}
