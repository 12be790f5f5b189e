/*
 * Drives SdkCallLog against real paths in a temporary folder: a file left by an earlier run, a
 * path that cannot be opened, and a file that opens but refuses writes. Record must append one
 * JSON line per call and must not throw when it cannot. A run of failures gives one warning, the
 * first success after it gives one info entry, and calls that failed to reach the file are not
 * written later.
 */
using System.Text.Json;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Sdk;
using RoverRocket.Platform.Tests.Storage;

namespace RoverRocket.Platform.Tests.Sdk;

public sealed class SdkCallLogTests
{
    private static readonly Dictionary<string, string> Level = new() { ["af_level"] = "2" };

    /// <summary>
    /// A torn line needs a line break before the new record; a line that already ends in one must
    /// not get a second, which would show as a blank third line. An empty file gets no leading
    /// break.
    /// </summary>
    [Theory]
    [InlineData("{\"sdk\":\"analytics\",\"oper", 2)]
    [InlineData("{\"sdk\":\"analytics\"}\n", 2)]
    [InlineData("", 1)]
    public void NextRun_StartsItsFirstCallOnALineOfItsOwn_EvenAfterATornLastLine(string left, int lines)
    {
        using var folder = new TempFolder();
        string path = folder[SdkCallLog.FileName];
        File.WriteAllText(path, left);

        // The inner scope disposes the log, so the file is closed before it is read.
        using (var calls = new SdkCallLog(folder.Path))
        {
            calls.Record("attribution", "event", Level);
        }

        var read = File.ReadAllLines(path);
        Assert.Equal(lines, read.Length);
        // The old text must survive untouched, torn or not. For the empty file there is no earlier
        // line, and both sides are empty.
        Assert.Equal(left.TrimEnd('\n'), lines == 2 ? read[0] : "");
        Assert.Equal("attribution", JsonDocument.Parse(read[^1]).RootElement.GetProperty("sdk").GetString());
    }

    [Fact]
    public void UnwritableFile_WarnsOnce_ThenWritesAgainOnceItCan()
    {
        using var folder = new TempFolder();
        string path = folder[SdkCallLog.FileName];
        // A folder in the file's place cannot be opened for writing, whoever runs the test.
        Directory.CreateDirectory(path);
        var sink = new MemoryLogSink();
        using var calls = new SdkCallLog(folder.Path, new Log(sink));

        for (int i = 0; i < 5; i++)
        {
            calls.Record("attribution", "event", Level);
        }
        // Frees the path. The log is not told, so the next Record has to try opening the file by
        // itself.
        Directory.Delete(path);
        calls.Record("analytics", "progression", Level);

        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("again", StringComparison.Ordinal));
        // The list in memory holds all six calls, while the file below holds only the one made
        // after the path was free.
        Assert.Equal(5 + 1, calls.Calls.Count);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void WritesThatFailAfterTheFileOpened_WarnOnce_NeverThrow_AndResumeOnceTheFileTakesLinesAgain()
    {
        // /dev/full is a Linux device, so elsewhere the test returns early and checks nothing.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        string path = folder[SdkCallLog.FileName];
        // Opens like a file, then refuses every byte: a disk that filled under the game.
        File.CreateSymbolicLink(path, "/dev/full");
        var sink = new MemoryLogSink();
        using var calls = new SdkCallLog(folder.Path, new Log(sink));

        for (int i = 0; i < 5; i++)
        {
            calls.Record("attribution", "event", Level);
        }
        // Deletes the link and not the device. Later calls must open a new file at this path,
        // since a handle kept from before would go on failing.
        File.Delete(path);
        for (int i = 0; i < 2; i++)
        {
            calls.Record("analytics", "progression", Level);
        }

        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("again", StringComparison.Ordinal));
        // Only the two later calls are there; the five refused ones must not turn up from a
        // buffer.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }
}
