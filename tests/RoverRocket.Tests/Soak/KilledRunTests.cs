using System.Diagnostics;
using System.Globalization;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Soak;

/// <summary>The real game killed again and again on one data folder: each kill must leave a save that opens as it was, holding every write it announced.</summary>
public sealed class KilledRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    [Trait("Category", "Long")]
    public void KilledAtRandomMoments_EveryRunResumes_AndTheSaveHoldsEveryAnnouncedWrite()
    {
        const int Kills = 24;
        // A fixed generator: the same kill moments every time, as far as the machine's speed allows.
        var random = new Random(20_251_223);
        IReadOnlyDictionary<string, int> before = new Dictionary<string, int>();
        int announced = 0;
        int inFlight = 0;
        int runsThatWrote = 0;

        for (int run = 1; run <= Kills; run++)
        {
            var start = Exe.StartInfo("--headless", "--autoplay", "--frames", "1000000000", "--seed", "5", "--data-dir", folder);
            start.Environment[SaveTrace.Variable] = "1";
            var lines = new List<string>();
            var errors = new List<string>();
            // From before the save opens to a few cycles of base and rocket run.
            int delay = random.Next(50, 3000);
            using (var child = new Process { StartInfo = start })
            {
                child.OutputDataReceived += (_, e) => Keep(lines, e.Data);
                child.ErrorDataReceived += (_, e) => Keep(errors, e.Data);
                child.Start();
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                Thread.Sleep(delay);
                Assert.False(child.HasExited, $"run {run} ended by itself (exit {(child.HasExited ? child.ExitCode : 0)}): {string.Join(" | ", errors)}");
                // SIGKILL: nothing of the game's own shutdown runs.
                child.Kill();
                // Also waits for the last of the child's output.
                child.WaitForExit();
            }

            Assert.Empty(Directory.GetFiles(folder, "save.*.broken*"));
            Assert.True(errors.Count == 0, $"run {run} wrote to stderr: {string.Join(" | ", errors)}");
            var disk = SqlitePreferences.ReadFile(folder);
            var (committed, pending) = Announcements(lines);
            foreach (var key in before.Keys.Union(disk.Keys).Union(committed.Keys).Union(pending.Keys))
            {
                int? expected = committed.TryGetValue(key, out int c) ? c : before.TryGetValue(key, out int b) ? b : null;
                int? actual = disk.TryGetValue(key, out int d) ? d : null;
                // A write announced as begun but not as done may or may not have reached the file.
                bool ok = actual == expected || (pending.TryGetValue(key, out int p) && actual == p);
                Assert.True(ok, $"run {run}, killed after {delay} ms: '{key}' reads {Show(actual)} from disk, {Show(expected)} was saved");
            }
            announced += committed.Count;
            inFlight += pending.Count;
            runsThatWrote += committed.Count > 0 ? 1 : 0;
            output.WriteLine($"run {run}: killed after {delay} ms, {committed.Count} keys written, {pending.Count} write in flight, {disk.Count} keys on disk");
            before = disk;
        }

        // What the kills left opens cleanly, as the game opens it, and the runs built on each other.
        using var store = SqlitePreferences.Open(folder);
        Assert.Null(store.Warning);
        Assert.Equal(before, store.Snapshot());
        // Gains are saved as they happen only in part (the base writes its wallet when it unloads), and a run killed in
        // the rocket run resumes at the base: how far the runs get depends on where the kills land.
        Assert.True(runsThatWrote > 0 && store.GetInt("currentLevelNumber") >= 1, "no run got as far as saving");
        output.WriteLine($"{Kills} kills, {announced} keys announced as saved, {inFlight} writes in flight at a kill, tutorial stage {store.GetInt("tutorialState")}, level {store.GetInt("currentLevelNumber")}");
    }

    private static void Keep(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
    }

    /// <summary>The last value announced as saved per key, and a write announced as begun after it, if any.</summary>
    private static (Dictionary<string, int> Committed, Dictionary<string, int> Pending) Announcements(List<string> lines)
    {
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        var pending = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            bool done = line.StartsWith(SaveTrace.Committed, StringComparison.Ordinal);
            if (!done && !line.StartsWith(SaveTrace.Pending, StringComparison.Ordinal))
            {
                continue;
            }
            string rest = line[(done ? SaveTrace.Committed : SaveTrace.Pending).Length..];
            int eq = rest.LastIndexOf('=');
            int value = 0;
            Assert.True(eq > 0 && int.TryParse(rest[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value), $"not a save line: '{line}'");
            string key = rest[..eq];
            if (done)
            {
                committed[key] = value;
                pending.Remove(key);
            }
            else
            {
                pending[key] = value;
            }
        }
        return (committed, pending);
    }

    private static string Show(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "nothing";
}
