namespace RoverRocket.Platform.Diagnostics;

/// <summary>A destination for log lines (console, file, memory).</summary>
public interface ILogSink : IDisposable
{
    /// <summary>Lines below this level are never passed to <see cref="Write"/>. Read once when the log is built.</summary>
    LogLevel MinLevel { get; }

    /// <summary>
    /// Writes one line. Called by <see cref="Log"/> under its lock, so never concurrently.
    /// An exception here turns the sink off, except <see cref="LogSinkPausedException"/>, which keeps it; neither reaches
    /// the caller of the log.
    /// </summary>
    void Write(in LogEntry entry);
}
