namespace RoverRocket.Platform.Diagnostics;

/// <summary>
/// The game's diagnostic log: one instance passed to whoever writes, fanning lines out to its sinks.
/// Safe to call from any thread. A line below every sink's level returns before doing any work,
/// so it allocates nothing; use <see cref="IsEnabled"/> to skip building an expensive message.
/// A failing sink is turned off with a warning on the others; logging never throws.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string FileName = "roverrocket.log";

    // Above every level: a log without sinks filters everything.
    private const LogLevel Silent = (LogLevel)int.MaxValue;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private ILogSink[] sinks;
    private volatile int minLevel;
    private int errorCount;
    private bool disposed;

    /// <summary>Creates a log writing to <paramref name="sinks"/>, which it owns and disposes.</summary>
    public Log(params ILogSink[] sinks)
        : this(sinks, null)
    {
    }

    /// <summary>Creates a log writing to <paramref name="sinks"/> with times from <paramref name="clock"/> (the system clock when null).</summary>
    public Log(IEnumerable<ILogSink> sinks, TimeProvider? clock)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        this.sinks = [.. sinks];
        foreach (ILogSink sink in this.sinks)
        {
            ArgumentNullException.ThrowIfNull(sink, nameof(sinks));
        }
        this.clock = clock ?? TimeProvider.System;
        minLevel = (int)LowestLevel(this.sinks);
    }

    /// <summary>Error lines written so far, so a run can report that it logged none.</summary>
    public int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>
    /// Opens the usual log: the console's error stream at <paramref name="consoleLevel"/> and
    /// <see cref="FileName"/> in <paramref name="dataFolder"/> at Debug, rotated at 1 MiB with 3 old files.
    /// If the file cannot be opened the log keeps the console only and says so in one warning line.
    /// </summary>
    public static Log Open(string dataFolder, LogLevel consoleLevel = LogLevel.Info)
    {
        return Open(dataFolder, consoleLevel, Console.Error, TimeProvider.System, RotatingFileLogSink.DefaultMaxBytes);
    }

    internal static Log Open(string dataFolder, LogLevel consoleLevel, TextWriter console, TimeProvider clock, long maxFileBytes)
    {
        var consoleSink = new TextWriterLogSink(console, consoleLevel);
        string path = Path.Combine(dataFolder, FileName);
        RotatingFileLogSink? fileSink = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            fileSink = new RotatingFileLogSink(path, LogLevel.Debug, maxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = ex.Message.TrimEnd('.', ' ');
        }

        if (fileSink is null)
        {
            var log = new Log([consoleSink], clock);
            log.Warn($"Cannot open the log file '{path}' ({failure}); logging to the console only.");
            return log;
        }
        return new Log([consoleSink, fileSink], clock);
    }

    /// <summary>True when a line at <paramref name="level"/> would reach at least one sink.</summary>
    public bool IsEnabled(LogLevel level) => (int)level >= minLevel;

    /// <summary>Writes a Debug line.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an Info line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a Warning line.</summary>
    public void Warn(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an Error line and counts it in <see cref="ErrorCount"/>.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at <paramref name="level"/> to every sink that accepts it.</summary>
    public void Write(LogLevel level, string message)
    {
        // Counted before filtering: an error is an error even if no sink shows it.
        if (level >= LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }
        if ((int)level < minLevel)
        {
            return;
        }
        var entry = new LogEntry(clock.GetLocalNow(), level, message ?? string.Empty);
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            WriteToSinks(entry);
        }
    }

    /// <summary>Disposes every sink. Lines written afterwards are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            foreach (ILogSink sink in sinks)
            {
                DisposeQuietly(sink);
            }
            sinks = [];
            minLevel = (int)Silent;
        }
    }

    private void WriteToSinks(in LogEntry entry, ILogSink? except = null)
    {
        List<(ILogSink Sink, Exception Reason)>? failures = null;
        List<(ILogSink Sink, Exception Reason)>? paused = null;
        foreach (ILogSink sink in sinks)
        {
            if (entry.Level < sink.MinLevel || ReferenceEquals(sink, except))
            {
                continue;
            }
            try
            {
                sink.Write(entry);
            }
            catch (LogSinkPausedException ex)
            {
                (paused ??= []).Add((sink, ex));
            }
            catch (Exception ex)
            {
                (failures ??= []).Add((sink, ex));
            }
        }
        // A paused sink stays; the others hear of it once, when it pauses.
        if (paused is not null)
        {
            foreach ((ILogSink sink, Exception reason) in paused)
            {
                WriteToSinks(new LogEntry(clock.GetLocalNow(), LogLevel.Warning, $"Paused writing to {sink}: {reason.Message}; lines are dropped until it can be written again."), sink);
            }
        }
        if (failures is not null)
        {
            TurnOff(failures);
        }
    }

    // The remaining sinks hear why one went quiet; each failure removes a sink, so this ends.
    private void TurnOff(List<(ILogSink Sink, Exception Reason)> failures)
    {
        sinks = [.. sinks.Where(sink => !failures.Exists(failure => ReferenceEquals(failure.Sink, sink)))];
        minLevel = (int)LowestLevel(sinks);
        foreach ((ILogSink sink, Exception reason) in failures)
        {
            DisposeQuietly(sink);
            WriteToSinks(new LogEntry(clock.GetLocalNow(), LogLevel.Warning, $"Stopped writing to {sink}: {reason.Message}"));
        }
    }

    private static LogLevel LowestLevel(ILogSink[] sinks)
    {
        LogLevel lowest = Silent;
        foreach (ILogSink sink in sinks)
        {
            if (sink.MinLevel < lowest)
            {
                lowest = sink.MinLevel;
            }
        }
        return lowest;
    }

    private static void DisposeQuietly(ILogSink sink)
    {
        try
        {
            sink.Dispose();
        }
        catch (Exception)
        {
            // A sink that cannot even close has nothing left to lose; logging must not throw.
        }
    }
}
