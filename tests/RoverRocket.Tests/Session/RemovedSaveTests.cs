using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>
/// The save's files removed from under a running game (a player cleaning the data folder, a tidy-up script): the game
/// must notice at its next write, put everything it holds into a new save at the same path, say so in one line, and end
/// as usual with that save in place.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RemovedSaveTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-removed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [UnixTheory]
    [InlineData("save.db save.db-wal save.db-shm")]
    [InlineData("save.db")]
    public void SaveRemovedWhilePlaying_IsNoticedOnce_AndTheNextWriteLeavesEveryValueInANewSave(string files)
    {
        string[] removed = files.Split(' ');
        using var game = GameProcess.Start(["--headless", "--autoplay", "--fps", "60", "--seed", "4", "--data-dir", folder]);
        Assert.True(game.WaitForLines(lines => Saves(lines) >= 3, Patience), "the game saved nothing");

        foreach (var name in removed)
        {
            File.Delete(Path.Combine(folder, name));
        }
        int removedAt = Saves(game.Output);
        Assert.True(game.WaitForLines(lines => Saves(lines) >= removedAt + 3, Patience), "the game saved nothing after the removal");
        game.Signal(GameProcess.SigTerm);
        int? exit = game.WaitForExit(Patience);

        var (committed, begun) = GameProcess.Announcements(game.Output);
        var file = SqlitePreferences.ReadFile(folder);
        output.WriteLine($"removed {string.Join(", ", removed)}: exit {exit}; {committed.Count} keys announced, {file.Count} in the new save; stderr: {string.Join(" | ", game.Errors)}");
        Assert.Equal(0, exit);
        var told = Assert.Single(game.Errors);
        Assert.Contains($"The save file '{Path.Combine(folder, "save.db")}' was removed while the game ran", told);
        // Values written before the removal as well as after: the new save holds everything the game held.
        Assert.Equal(begun.OrderBy(p => p.Key, StringComparer.Ordinal), file.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Contains(File.ReadAllLines(Path.Combine(folder, "roverrocket.log")), line => line.Contains("was removed while the game ran", StringComparison.Ordinal));
    }

    private static int Saves(string[] lines) => lines.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal));
}
