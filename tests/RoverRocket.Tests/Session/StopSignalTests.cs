using System.Diagnostics;
using RoverRocket.Dev;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>A stop asked by signal ends the game soon, a stuck frame or not, and the save keeps everything written before.</summary>
public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SignalTheory]
    [InlineData(GameProcess.SigTerm, false)]
    [InlineData(GameProcess.SigInt, false)]
    [InlineData(GameProcess.SigTerm, true)]
    [InlineData(GameProcess.SigInt, true)]
    public void Signal_EndsTheGameWithinTheGrace_WithEveryAnnouncedWriteOnDisk(int signal, bool frameStuck)
    {
        // Only the developer tool can stick a frame; it plays the same game otherwise.
        var environment = new Dictionary<string, string>();
        if (frameStuck)
        {
            environment[TestStall.Variable] = "900";
        }
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "2", "--data-dir", folder], environment, dev: frameStuck);
        Assert.True(game.WaitForLines(lines => lines.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal)) >= 3 && (!frameStuck || lines.Any(l => l.StartsWith(TestStall.Stalled, StringComparison.Ordinal))), Patience), "the game never got going");

        var clock = Stopwatch.StartNew();
        game.Signal(signal);
        int? exit = game.WaitForExit(Patience);
        double seconds = clock.Elapsed.TotalSeconds;

        output.WriteLine($"signal {signal}, frame stuck {frameStuck}: exit {exit} after {seconds:F3} s; stderr: {string.Join(" | ", game.Errors)}");
        // The watchdog's grace is 1.5 s; the rest is room for a busy machine.
        Assert.True(seconds < 3.0, $"the game took {seconds:F3} s to stop");
        var (committed, _) = GameProcess.Announcements(game.Output);
        var disk = SqlitePreferences.ReadFile(folder);
        if (frameStuck)
        {
            Assert.Equal(1, exit);
            Assert.Contains("did not stop within 1.5 s of SIG", Assert.Single(game.Errors));
            // Killed in its frame, the game stored nothing more after its last announcement, and lost none of it.
            Assert.Equal(committed.OrderBy(p => p.Key, StringComparer.Ordinal), disk.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
        else
        {
            Assert.Equal(0, exit);
            Assert.Empty(game.Errors);
            Assert.Equal(committed.OrderBy(p => p.Key, StringComparer.Ordinal), disk.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
    }
}

/// <summary>Skipped where this process ignores SIGINT (a shell's background job): the game inherits that and rightly keeps it.</summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Signals are sent through Linux's kill.";
        }
        else if (IgnoresSigInt())
        {
            Skip = "This process ignores SIGINT (started in the background by a shell), so the game would too.";
        }
    }

    private static bool IgnoresSigInt()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (GameProcess.SigInt - 1))) != 0;
    }
}
