namespace RoverRocket.Platform.Diagnostics;

/// <summary>Writes lines to a text writer, usually the console's error stream.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;

    /// <summary>Creates a sink over <paramref name="writer"/>; it is disposed with the sink only when <paramref name="ownsWriter"/> is set.</summary>
    public TextWriterLogSink(TextWriter writer, LogLevel minLevel = LogLevel.Info, bool ownsWriter = false)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
        MinLevel = minLevel;
        this.ownsWriter = ownsWriter;
    }

    /// <inheritdoc />
    public LogLevel MinLevel { get; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        LogFormat.WriteLine(writer, entry);
        writer.Flush();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (ownsWriter)
        {
            writer.Dispose();
        }
    }

    /// <inheritdoc />
    public override string ToString() => "console";
}
