namespace RoverRocket.Platform.Diagnostics;

/// <summary>One log line before formatting.</summary>
/// <param name="Time">Local wall-clock time the line was written.</param>
/// <param name="Level">How serious the line is.</param>
/// <param name="Message">The text, written verbatim.</param>
public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message);
