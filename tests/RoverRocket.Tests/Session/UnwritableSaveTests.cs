using System.Security.Cryptography;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>
/// Saves the game may read but not write: a read-only save.db, or a journal file left by a run as another user (root).
/// The start must say so and which file, before a frame runs, and change nothing. Root writes whatever the file's mode,
/// so run as root the game is started as "nobody" against files made not writable for that user.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnwritableSaveTests(ITestOutputHelper output) : IDisposable
{
    private const string OtherUser = "nobody";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-ro-" + Guid.NewGuid().ToString("N"));

    private static string? User => GameProcess.IsRoot ? OtherUser : null;

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    [UnixTheory]
    [InlineData("save.db", "chmod")]
    [InlineData("save.db-wal", "chown")]
    [InlineData("save.db-shm", "chown")]
    public void SaveThatCannotBeWritten_StopsTheStartWithOneLineNamingTheFile_AndChangesNothing(string refusing, string fix)
    {
        MakeSave(leaveJournal: refusing != "save.db");
        // Read first: SQLite run as root gives the journal files it opens to the save's owner.
        var saved = SqlitePreferences.ReadFile(folder);
        string path = Path.Combine(folder, refusing);
        MakeUnwritable(path);
        var before = Files();

        foreach (string[] args in new[] { ["--headless", "--frames", "60", "--data-dir", folder], new[] { "save", "set", "crtRedGems", "5", "--data-dir", folder } })
        {
            var (exit, lines, errors) = GameProcess.Run(args, User);

            output.WriteLine($"{args[0]}: exit {exit}; {string.Join(" | ", errors)}");
            Assert.Equal(1, exit);
            string line = Assert.Single(errors);
            Assert.StartsWith($"roverrocket: The save {(refusing == "save.db" ? "file" : "journal")} '{path}'", line);
            Assert.Contains(fix, line);
            Assert.Contains("--data-dir", line);
            Assert.DoesNotContain(lines, l => l.StartsWith(SaveTrace.Pending, StringComparison.Ordinal));
            Assert.Equal(before, Files());
        }
        // Reading it still works, and changes nothing either.
        var show = GameProcess.Run(["save", "show", "--data-dir", folder], User);
        Assert.Equal(0, show.Exit);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(saved), Assert.Single(show.Out));
        Assert.Equal(before, Files());
    }

    // A closed save, or one whose game was killed so that its journal files stay behind, as a run as root would leave them.
    private void MakeSave(bool leaveJournal)
    {
        if (!leaveJournal)
        {
            var (exit, _, errors) = GameProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", folder]);
            Assert.True(exit == 0, string.Join(" | ", errors));
            return;
        }
        using var game = GameProcess.Start(["--headless", "--autoplay", "--data-dir", folder]);
        Assert.True(game.WaitForLines(lines => lines.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal)) >= 3, Patience), "the game saved nothing");
        // Dispose kills it: SIGKILL leaves the journal files.
    }

    private void MakeUnwritable(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not made");
        if (User is null)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            return;
        }
        // The folder and the save are the other user's; the refusing file is a read-only one of theirs (the save)
        // or stays root's (a journal a run as root left).
        GameProcess.GiveTo(folder, OtherUser);
        foreach (var file in Directory.GetFiles(folder))
        {
            if (file != path || Path.GetFileName(path) == "save.db")
            {
                GameProcess.GiveTo(file, OtherUser);
            }
        }
        if (Path.GetFileName(path) == "save.db")
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
    }

    // The save's files and the rest of the folder; the lock file only by name, since each holder writes who it is into it.
    private SortedDictionary<string, string> Files() => new(
        Directory.GetFiles(folder).ToDictionary(
            file => Path.GetFileName(file),
            file => Path.GetFileName(file) == DataFolderLock.FileName ? "" : $"{Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)))} {File.GetLastWriteTimeUtc(file):O}"),
        StringComparer.Ordinal);
}

/// <summary>Skipped where files have no Unix modes and owners to make a save unwritable with.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux: file modes and owners, and a user to run the game as.";
        }
    }
}
