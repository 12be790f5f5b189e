/*
 * Checks Log apart from any file: line format, filtering by each sink's level, allocation, the
 * error count, and what happens when a sink fails or the log is disposed. Lines go from one Log to
 * in-memory sinks or a text writer, whose contents are then compared. The clock is never advanced,
 * so all lines carry its start time.
 */
using RoverRocket.Platform.Diagnostics;
using Xunit;

namespace RoverRocket.Platform.Tests.Diagnostics;

public sealed class LogTests
{
    private readonly FixedClock clock = new();

    [Fact]
    public void Lines_CarryIsoTime_FixedWidthLevel_AndMessageVerbatim()
    {
        // The line ending is fixed because the platform's own differs between systems and the text
        // is compared exactly.
        var text = new StringWriter { NewLine = "\n" };
        using (var log = new Log([new TextWriterLogSink(text, LogLevel.Debug)], clock))
        {
            log.Debug("one");
            log.Info("two  spaced");
            log.Warn("ünï 🚀");
            // An empty message still gets a line, ending in the space that follows the level.
            log.Error("");
        }

        Assert.Equal(
            "2025-01-02T03:04:05.678+00:00 DEBUG one\n" +
            "2025-01-02T03:04:05.678+00:00 INFO  two  spaced\n" +
            "2025-01-02T03:04:05.678+00:00 WARN  ünï 🚀\n" +
            "2025-01-02T03:04:05.678+00:00 ERROR \n",
            text.ToString());
    }

    [Theory]
    [InlineData(LogLevel.Debug, new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Info, new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Warning, new[] { LogLevel.Warning, LogLevel.Error })]
    [InlineData(LogLevel.Error, new[] { LogLevel.Error })]
    public void Sink_ReceivesOnlyLevelsAtOrAboveItsMinimum(LogLevel minimum, LogLevel[] expected)
    {
        var filtered = new MemoryLogSink(minimum);
        // Shares the log with the filtered sink, to show that the minimum belongs to a sink and
        // one sink's filter does not hold lines back from another.
        var everything = new MemoryLogSink(LogLevel.Debug);
        using var log = new Log([filtered, everything], clock);

        log.Debug("d");
        log.Info("i");
        log.Warn("w");
        log.Error("e");

        Assert.Equal(expected, filtered.Entries.Select(entry => entry.Level));
        Assert.Equal(4, everything.Entries.Count);
    }

    [Fact]
    public void FilteredLines_AllocateNothing()
    {
        using var quiet = new Log([new MemoryLogSink(LogLevel.Warning)], clock);
        using var silent = new Log();
        // The first calls may allocate for one-time set-up, so they are made before the counter is
        // read.
        quiet.Debug("warm up");
        silent.Info("warm up");

        // The counter covers this thread only, so tests running in parallel cannot disturb it. The
        // messages are literals and cost nothing themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int index = 0; index < 1000; index++)
        {
            quiet.Debug("filtered");
            quiet.Info("filtered");
            silent.Warn("no sinks");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ErrorCount_CountsErrorLinesOnly_EvenWithoutSinks()
    {
        using var log = new Log();

        log.Info("fine");
        log.Warn("odd");
        log.Error("bad");
        // Write with the Error level has to count just as Error does, while the info and warning
        // lines add nothing.
        log.Write(LogLevel.Error, "worse");

        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void FailingSink_IsTurnedOffWithOneWarning_AndNeverThrows()
    {
        // Listed first, so its exception would keep lines from the second sink if the log did not
        // catch it.
        var broken = new ThrowingSink();
        var kept = new MemoryLogSink();
        using var log = new Log([broken, kept], clock);

        log.Info("first");
        log.Info("second");

        Assert.Equal(1, broken.Writes);
        Assert.True(broken.Disposed);
        // The line that hit the failure still reaches the healthy sink, and the warning follows
        // it. Its text joins the sink's ToString and the exception's message, so changing either
        // string below breaks this check.
        Assert.Equal(["first", "Stopped writing to throwing sink: disk full", "second"], kept.Entries.Select(entry => entry.Message));
        Assert.Equal(LogLevel.Warning, kept.Entries[1].Level);
    }

    [Fact]
    public void DisposedLog_DropsLines()
    {
        var kept = new MemoryLogSink();
        var log = new Log([kept], clock);
        log.Dispose();

        // Logging after disposal must be silently ignored, not throw.
        log.Error("after");

        Assert.Empty(kept.Entries);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Writes { get; private set; }

        public bool Disposed { get; private set; }

        public LogLevel MinLevel => LogLevel.Debug;

        public void Write(in LogEntry entry)
        {
            // Counted before the throw, so a failed attempt shows up and a second one would make
            // the count 2.
            Writes++;
            throw new IOException("disk full");
        }

        public void Dispose() => Disposed = true;

        public override string ToString() => "throwing sink";
    }
}
