/*
 * Runs the built game as separate processes that compete for one temporary data folder. One test
 * keeps a game playing while other commands try to write, then stops it and compares the save with
 * what its output announced. The other starts several short save commands at once and expects each
 * to succeed. xUnit makes a new instance for each test, so the two never share a folder.
 */
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>Two programs on one data folder: while a game runs, nothing else may write its save.</summary>
public sealed class OneGamePerFolderTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The upper limit of one wait, not a fixed pause.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Only a path: the test does not create the folder, so Dispose checks that it exists before
    /// deleting.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WhileAGameRuns_ASecondGameSaveSetAndSaveResetRefuse_AndTheSaveEndsHoldingWhatTheGameAnnounced()
    {
        string expected = $"RoverRocket is already running with the data folder {folder}";
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--data-dir", folder]);
        // Five commits show that the game is up and writing before a rival starts; without this
        // wait a rival could reach the folder first.
        Assert.True(game.WaitForLines(lines => lines.Count(l => l.StartsWith(SaveTrace.Committed, StringComparison.Ordinal)) >= 5, Patience), "the game saved nothing");

        var refused = new (string Name, string[] Args)[]
        {
            ("a second game", ["--headless", "--frames", "60", "--data-dir", folder]),
            ("save set", ["save", "set", "crtRedGems", "999999", "--data-dir", folder]),
            ("save reset", ["save", "reset", "--data-dir", folder]),
        };
        foreach (var (name, args) in refused)
        {
            var (exit, lines, errors) = GameProcess.Run(args);
            output.WriteLine($"{name}: exit {exit}, stderr: {string.Join(" | ", errors)}");
            Assert.Equal(1, exit);
            Assert.Equal([expected], errors);
            Assert.DoesNotContain(lines, l => l.StartsWith("RoverRocket: data in", StringComparison.Ordinal));
        }
        // Reading needs no lock and takes nothing from the game.
        var show = GameProcess.Run(["save", "show", "--data-dir", folder]);
        Assert.Equal(0, show.Exit);
        Assert.StartsWith("{", Assert.Single(show.Out));

        game.Signal(GameProcess.SigTerm);
        // The save is read only after the game has exited, so no later commit can come between its
        // announcements and the file.
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.Empty(game.Errors);
        Assert.Empty(Directory.GetFiles(folder, "save.*.reset*"));
        var (committed, _) = GameProcess.Announcements(game.Output);
        var disk = SqlitePreferences.ReadFile(folder);
        Assert.Equal(committed.OrderBy(p => p.Key, StringComparer.Ordinal), disk.OrderBy(p => p.Key, StringComparer.Ordinal));
        // The value the refused "save set" tried to store. A missing key reads as 0 and passes
        // too.
        Assert.NotEqual(999999, disk.GetValueOrDefault("crtRedGems"));
        output.WriteLine($"the game announced {committed.Count} keys; the save holds {disk.Count}, each as announced");

        // Once it has ended, the folder is free again.
        var after = GameProcess.Run(["save", "set", "probe", "1", "--data-dir", folder]);
        Assert.Equal(0, after.Exit);
    }

    // Save commands hold the folder for milliseconds; run together (a script setting several keys), each waits for the
    // other instead of saying that a game runs, and every value is stored.
    [Fact]
    public void SaveSetsRunTogether_AllSucceed_AndEveryValueIsStored()
    {
        const int Commands = 8;
        // ToList starts all the processes before the first wait. Left lazy, the sequence would
        // start each command only when the loop reached it, and none would overlap.
        var runs = Enumerable.Range(1, Commands).Select(i => GameProcess.Start(["save", "set", $"key{i}", $"{i}", "--data-dir", folder])).ToList();
        try
        {
            foreach (var (run, i) in runs.Select((run, i) => (run, i + 1)))
            {
                int? exit = run.WaitForExit(Patience);
                output.WriteLine($"save set key{i}: exit {exit}, stderr: {string.Join(" | ", run.Errors)}");
                Assert.Equal(0, exit);
                Assert.Empty(run.Errors);
            }
        }
        finally
        {
            // Runs even when an assertion above fails, so the remaining processes are disposed of
            // before the folder is deleted.
            runs.ForEach(run => run.Dispose());
        }

        // Dictionaries compare without regard to order, so it does not matter which command got
        // the folder first; a missing or extra key fails.
        Assert.Equal(Enumerable.Range(1, Commands).ToDictionary(i => $"key{i}", i => i), SqlitePreferences.ReadFile(folder));
    }
}
