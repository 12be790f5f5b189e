using System.Diagnostics;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>
/// The data folder on a small disk of its own that fills while the game plays: the game must say so once, keep every
/// value, and write them all once space returns; a run that ends still full must not claim success.
/// </summary>
public sealed class DiskFullTests(ITestOutputHelper output) : IDisposable
{
    private const string Notice = "Progress cannot be saved: DISK FULL; free space and it resumes";

    // The most the save's journal may take between two checkpoints: its cap plus one commit's pages.
    private const long SmallJournalBytes = 320 * 1024;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly ScratchDisk disk = new();

    public void Dispose() => disk.Dispose();

    [ScratchDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void DiskFillingMidRun_IsToldOnce_ValuesAreHeld_AndReachTheFileWhenSpaceReturns(bool spaceReturns)
    {
        string folder = Path.Combine(disk.Path, "data");
        using var game = GameProcess.Start(["--headless", "--autoplay", "--fps", "60", "--seed", "4", "--data-dir", folder]);
        Assert.True(game.WaitForLines(lines => Saves(lines) >= 3, Patience), "the game saved nothing");

        disk.Fill();
        Assert.True(WaitForError(game, line => line.Contains(Notice, StringComparison.Ordinal)), "the full disk was never reported");
        // Some writes have been held since; the game plays on.
        int heldFrom = game.Output.Length;
        Assert.True(game.WaitForLines(lines => lines.Skip(heldFrom).Any(l => l.StartsWith(SaveTrace.Pending, StringComparison.Ordinal)), Patience), "nothing was written after the disk filled");
        if (spaceReturns)
        {
            disk.Free();
            int freedAt = Saves(game.Output);
            Assert.True(game.WaitForLines(lines => Saves(lines) > freedAt, Patience), "saving never resumed");
        }

        game.Signal(GameProcess.SigTerm);
        int? exit = game.WaitForExit(Patience);

        var errors = game.Errors;
        foreach (var line in errors)
        {
            output.WriteLine($"stderr: {line}");
        }
        var (committed, begun) = GameProcess.Announcements(game.Output);
        var file = SqlitePreferences.ReadFile(folder);
        output.WriteLine($"space returns {spaceReturns}: exit {exit}; {committed.Count} keys announced saved, {file.Count} in the file");
        Assert.Single(errors, line => line.Contains(Notice, StringComparison.Ordinal));
        // The file holds exactly what was announced as saved.
        Assert.Equal(committed.OrderBy(p => p.Key, StringComparer.Ordinal), file.OrderBy(p => p.Key, StringComparer.Ordinal));
        if (spaceReturns)
        {
            Assert.Equal(0, exit);
            // Every value the game wrote while the disk was full reached the file once it had room.
            Assert.All(begun, pair => Assert.Equal(pair.Value, file.GetValueOrDefault(pair.Key)));
            Assert.DoesNotContain(errors, line => line.Contains("never saved", StringComparison.Ordinal));
            // The log went back to its file too: the line that says so was written after space returned.
            Assert.Contains(File.ReadAllLines(Path.Combine(folder, "roverrocket.log")), line => line.Contains("Progress is saved again", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(1, exit);
            var lost = Assert.Single(errors, line => line.Contains("values were never saved", StringComparison.Ordinal));
            Assert.Contains("DISK FULL", lost);
            Assert.Contains(begun, pair => file.GetValueOrDefault(pair.Key) != pair.Value && lost.Contains($"{pair.Key}={pair.Value}", StringComparison.Ordinal));
        }
    }

    [ScratchDiskFact]
    public void LongPlayOnASmallDisk_KeepsTheSaveJournalSmall_AndSavesEveryValue()
    {
        // A disk of 1 MiB: the save's journal left to grow fills it long before this many frames are played.
        using var small = new ScratchDisk("1m");
        string folder = Path.Combine(small.Path, "data");
        string journal = Path.Combine(folder, "save.db-wal");
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "4", "--frames", "40000", "--data-dir", folder]);
        long peak = 0;
        int? exit = null;
        var clock = Stopwatch.StartNew();
        while (exit is null && clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            peak = Math.Max(peak, File.Exists(journal) ? new FileInfo(journal).Length : 0);
            exit = game.WaitForExit(TimeSpan.FromMilliseconds(10));
        }

        var (committed, begun) = GameProcess.Announcements(game.Output);
        var file = SqlitePreferences.ReadFile(folder);
        output.WriteLine($"exit {exit}; journal peak {peak} bytes; {committed.Count} keys saved, {file.Count} in the file; {game.Output.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal))} commits");
        Assert.True(exit == 0, string.Join(" | ", game.Errors));
        Assert.DoesNotContain(game.Errors, line => line.Contains("Progress cannot be saved", StringComparison.Ordinal));
        Assert.InRange(peak, 0, SmallJournalBytes);
        Assert.Equal(begun.OrderBy(p => p.Key, StringComparer.Ordinal), file.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [ScratchDiskTheory]
    [InlineData("--headless", "--frames", "60")]
    [InlineData("save", "set", "crtRedGems", "5")]
    public void DiskFullAtStart_StopsTheStartWithOneLineToFreeSpace(params string[] command)
    {
        string folder = Path.Combine(disk.Path, "data");
        var made = GameProcess.Run(["--headless", "--autoplay", "--frames", "300", "--data-dir", folder]);
        Assert.True(made.Exit == 0, string.Join(" | ", made.Err));
        var saved = SqlitePreferences.ReadFile(folder);
        disk.Fill();

        var (exit, _, errors) = GameProcess.Run([.. command, "--data-dir", folder]);

        output.WriteLine($"{command[0]}: exit {exit}; {string.Join(" | ", errors)}");
        Assert.Equal(1, exit);
        Assert.Equal($"roverrocket: The disk holding the save file '{Path.Combine(folder, "save.db")}' is full: free space on it or pass --data-dir", Assert.Single(errors).Split(" (")[0]);
        disk.Free();
        Assert.Equal(saved, SqlitePreferences.ReadFile(folder));
    }

    private static int Saves(string[] lines) => lines.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal));

    private static bool WaitForError(GameProcess game, Func<string, bool> match)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (game.Errors.Any(match))
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }
}

/// <summary>A tmpfs of the test's own (4 MiB unless told), filled and freed on demand; unmounted afterwards.</summary>
internal sealed class ScratchDisk : IDisposable
{
    private const string DefaultSize = "4m";

    private readonly bool mounted;
    private FileStream? filler;
    private Thread? keeper;
    private volatile bool freeing;

    public ScratchDisk(string size = DefaultSize)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rr-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (ScratchDiskTheoryAttribute.Unavailable is null && Mount(Path, size) is { } failure)
        {
            throw new InvalidOperationException(failure);
        }
        mounted = ScratchDiskTheoryAttribute.Unavailable is null;
    }

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Why a scratch disk cannot be mounted here, or null when it can.</summary>
    public static string? Mount(string path, string size = DefaultSize) => Command("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", path);

    // Lazily, so a file still open in a dying child cannot keep the mount.
    public static void Unmount(string path) => Command("umount", "-l", path);

    /// <summary>
    /// Writes a file until the disk refuses another byte, and keeps it full until <see cref="Free"/>: space the game
    /// gives back (its save's journal, cut short) is taken again within milliseconds, as by another program writing.
    /// </summary>
    public void Fill()
    {
        // Never fill the machine's own disk.
        Assert.True(mounted, "the scratch disk is not mounted");
        filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        TakeAll(filler);
        freeing = false;
        keeper = new Thread(KeepFull) { IsBackground = true };
        keeper.Start();
    }

    public void Free()
    {
        freeing = true;
        keeper?.Join();
        keeper = null;
        filler?.Dispose();
        filler = null;
        File.Delete(Filler);
    }

    public void Dispose()
    {
        if (keeper is not null)
        {
            Free();
        }
        if (mounted)
        {
            Unmount(Path);
        }
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }

    private void KeepFull()
    {
        while (!freeing)
        {
            TakeAll(filler!);
            Thread.Sleep(1);
        }
    }

    private static void TakeAll(FileStream file)
    {
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    // Null when the command succeeded, else what it said.
    private static string? Command(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{name} failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{name} is not available: {e.Message}";
        }
    }
}

/// <summary>A fact on a scratch disk; skipped where one cannot be mounted, as <see cref="ScratchDiskTheoryAttribute"/>.</summary>
public sealed class ScratchDiskFactAttribute : FactAttribute
{
    public ScratchDiskFactAttribute()
    {
        if (ScratchDiskTheoryAttribute.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>Skipped where a scratch tmpfs cannot be mounted (not root, not Linux, or a container that forbids mounts).</summary>
public sealed class ScratchDiskTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Reason = new(Probe);

    public ScratchDiskTheoryAttribute()
    {
        if (Unavailable is { } reason)
        {
            Skip = reason;
        }
    }

    public static string? Unavailable => Reason.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || !GameProcess.IsRoot)
        {
            return "Mounting a scratch tmpfs needs root on Linux; the held-write behaviour is covered against a failing store in the platform's tests.";
        }
        string probe = Path.Combine(Path.GetTempPath(), "rr-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (ScratchDisk.Mount(probe) is { } failure)
            {
                return $"Cannot mount a scratch tmpfs here ({failure}).";
            }
            ScratchDisk.Unmount(probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe, recursive: true);
        }
    }
}
