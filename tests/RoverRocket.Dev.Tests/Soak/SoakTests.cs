/*
 * Tests the soak at three depths: a full run of twelve seeds through DevCommandLine, the reading
 * of one seed's output by SoakCommand.Verdict, and SoakWatch comparing the store with its file as
 * scenes load. The full run and the watch test keep their data under a temporary folder, which
 * Dispose removes after the test. The verdict test works on made-up text and needs no folder.
 */
using Microsoft.Data.Sqlite;
using RoverRocket.Dev.Soak;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using Xunit.Abstractions;

namespace RoverRocket.Dev.Tests.Soak;

public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep their database file open after being closed, and on Windows
        // an open file would make the delete below fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Six hours of game time: twelve seeds of half an hour, each in a process of its own, several at once.
    [Fact]
    [Trait("Category", "Long")]
    public void SixHoursOfMischief_LeakNothing_LogNoError_AndKeepTheSaveOnDiskInStep()
    {
        GameWorld.EndCurrent();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = DevCommandLine.Run(["soak", "--seeds", "12", "--minutes", "30", "--data-dir", folder], stdout, stderr);

        string printed = stdout.ToString();
        output.WriteLine(printed);
        Assert.True(exit == 0, printed + stderr);
        var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The seeds run side by side, yet their lines must come out once each and in order from 1
        // to 12.
        Assert.Equal(Enumerable.Range(1, 12).Select(seed => $"seed {seed}:"), lines.Where(l => l.StartsWith("seed ", StringComparison.Ordinal)).Select(l => l[..(l.IndexOf(':') + 1)]));
        Assert.All(lines.Where(l => l.StartsWith("seed ", StringComparison.Ordinal)), l => Assert.EndsWith("; ok", l));
        // 12 x 30 is 360 minutes, and at 3,600 frames a minute that makes 1,296,000.
        Assert.StartsWith("soak: PASS, 12 seeds x 30 min = 6.0 h of game time (1,296,000 frames)", lines[^1]);
    }

    // A stalled seed's save comes on the lines under its verdict: the parent must pass them on, and nothing else.
    [Theory]
    [InlineData("seed 4: 30 min, ...; FAIL: no progress for 10.0 min of game time, ...; the save then below", 0, false)]
    [InlineData("seed 4: 30 min, ...; ok", 0, true)]
    [InlineData("seed 4: 30 min, ...; ok", 1, false)]
    public void Verdict_KeepsTheSeedLineAndTheIndentedSaveUnderIt(string seedLine, int exit, bool passed)
    {
        string[] save = ["  save at the stall, frame 81,000 (minute 22.5):", "    OilPump1=1 OilPump1price=35", "    tutorialState=6"];
        // Two traps surround the verdict: an earlier line with the same seed prefix, and an
        // indented line that follows an unindented one. Neither may be kept.
        string output = string.Join('\n', ["autoplay: level 2 reached at frame 9000", "seed 4: an earlier line", seedLine, .. save, "autoplay summary: levels cleared 3", "  indented, but after another line", ""]);

        var (lines, ok) = SoakCommand.Verdict(new SeedRun(4, exit, output, "", null));

        Assert.Equal([seedLine, .. save], lines);
        Assert.Equal(passed, ok);
    }

    // The read-back is what catches a save that lies; it must notice a file changed behind the store's back.
    [Fact]
    public void SaveCheck_AfterASceneChange_ReportsAFileThatNoLongerHoldsWhatTheStoreAnswers()
    {
        var registry = new SceneRegistry();
        registry.Register(0, "First", _ => { });
        registry.Register(1, "Second", _ => { });
        using var log = new Log();
        var store = SqlitePreferences.Open(folder);
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true, Preferences = store, Log = log });
        var watch = new SoakWatch(warmUpMinutes: 1);
        // The watch is attached before the first load, so that load is checked as well.
        watch.OnOpen(engine, store, log);
        store.SetInt("crtRedGems", 40);
        engine.Scenes.Load(0);
        Assert.Empty(watch.Faults);

        // Without pooling this connection really closes at the end of the block, so the new value
        // is in the file and no lock of its own is left when the next scene loads.
        using (var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "UPDATE prefs SET value = 4 WHERE key = 'crtRedGems';";
            command.ExecuteNonQuery();
        }
        engine.Scenes.Load(1);
        engine.Shutdown();

        // One check for each of the two loads; the shutdown adds none.
        Assert.Equal(2, watch.SaveChecks);
        var fault = Assert.Single(watch.Faults);
        Assert.Contains("after Second loaded", fault);
        Assert.Contains("crtRedGems is 40 in memory, 4 on disk", fault);
    }
}
