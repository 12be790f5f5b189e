using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Tests.Storage;
using Xunit;

namespace RoverRocket.Platform.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Small enough that 500 lines overflow even four files: the text alone is 19 bytes a line,
    /// 9500 in all against 4000.
    /// </summary>
    private const int MaxBytes = 1000;

    private readonly TempFolder folder = new();
    private readonly FixedClock clock = new();

    private string LogPath => folder[Log.FileName];

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Rotation_KeepsEveryFileUnderTheLimit_AndOnlyTheNewestLines(int keptFiles)
    {
        using (var log = new Log([new RotatingFileLogSink(LogPath, LogLevel.Debug, MaxBytes, keptFiles)], clock))
        {
            for (int index = 0; index < 500; index++)
            {
                // Multi-byte text: the limit is in bytes, not characters.
                log.Debug($"line {index:D3} ünï 🚀");
            }
        }

        // With keptFiles at 0 this is the live file alone, and the check below then requires that
        // no ".1" exists.
        string[] files = [LogPath, .. Enumerable.Range(1, keptFiles).Select(index => $"{LogPath}.{index}")];
        Assert.All(files, file => Assert.InRange(new FileInfo(file).Length, 1, MaxBytes));
        Assert.False(File.Exists($"{LogPath}.{keptFiles + 1}"));

        // Oldest file first: the kept lines must run without gaps up to the last one written.
        int[] numbers = [.. files.Reverse().SelectMany(File.ReadAllLines).Select(line => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture))];
        // A line splits into time, level, "line" and number, so index 3 above is the counter.
        // Ending at 499 shows that rotation drops old lines, not new ones.
        Assert.Equal(499, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void ExistingFile_CountsTowardTheLimit()
    {
        // 991 bytes with the newline leaves 9 free, too few for the next line, so the old content
        // must move to ".1" first.
        File.WriteAllText(LogPath, new string('x', MaxBytes - 10) + "\n");

        using (var log = new Log([new RotatingFileLogSink(LogPath, LogLevel.Debug, MaxBytes, 3)], clock))
        {
            log.Info("new run");
        }

        Assert.StartsWith("xxxx", File.ReadAllText($"{LogPath}.1"));
        Assert.EndsWith("INFO  new run", File.ReadAllLines(LogPath).Single());
    }

    [Fact]
    public void FileThatStopsTakingLines_IsToldOnce_AndTakesLinesAgainOnceItCan()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Opens like a file, then refuses every byte: a disk that filled under the game.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var console = new MemoryLogSink();
        using (var log = new Log([new RotatingFileLogSink(LogPath, LogLevel.Debug, MaxBytes, 3), console], clock))
        {
            log.Info("lost one");
            clock.Advance(TimeSpan.FromSeconds(5));
            log.Info("lost two");
            // Space returns.
            File.Delete(LogPath);
            // The link is gone by now, so the next write can create an ordinary file at the same
            // path.
            clock.Advance(TimeSpan.FromSeconds(5));
            log.Info("back");
            log.Info("and on");
        }

        var lines = File.ReadAllLines(LogPath);
        // The notice of the two lost lines comes first, ahead of the line that got through.
        Assert.Equal(3, lines.Length);
        Assert.Contains("2 lines could not be written", lines[0]);
        Assert.EndsWith("INFO  back", lines[1]);
        Assert.EndsWith("INFO  and on", lines[2]);
        // Two writes failed, yet the other sink gets a single warning, and it still receives all
        // four messages.
        var told = Assert.Single(console.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("No space left on device", told.Message);
        Assert.Equal(["lost one", "lost two", "back", "and on"], console.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    [Fact]
    public void Open_WritesDebugToFile_ButOnlyInfoAndAboveToConsole()
    {
        var console = new StringWriter();
        using (Log log = Log.Open(folder.Path, LogLevel.Info, console, clock, MaxBytes))
        {
            log.Debug("detail");
            log.Info("progress");
        }

        // The level is padded to five characters, so "INFO" leaves a leading space on the message
        // that Trim removes.
        Assert.Equal(["detail", "progress"], File.ReadAllLines(LogPath).Select(line => line.Split(' ', 3)[2].Trim()));
        Assert.DoesNotContain("detail", console.ToString());
        Assert.Contains("progress", console.ToString());
    }

    [Fact]
    public void Open_WithoutUsableFolder_FallsBackToConsole_WithOneWarning()
    {
        // A regular file stands where a parent folder is needed, so the log folder can't be
        // created.
        File.WriteAllText(this.folder["file.txt"], "a regular file");
        string folder = this.folder["file.txt/logs"];
        var console = new StringWriter();

        using (Log log = Log.Open(folder, LogLevel.Info, console, clock, MaxBytes))
        {
            log.Debug("hidden");
            log.Info("still heard");
        }

        string[] lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("WARN", lines[0]);
        Assert.Contains(Path.Combine(folder, Log.FileName), lines[0]);
        Assert.EndsWith("INFO  still heard", lines[1]);
    }
}
