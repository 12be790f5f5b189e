using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace RoverRocket.Dev.Soak;

/// <summary>
/// The soak: many seeds of the automatic player with mischief, headless, each in a child process of its own (the game's
/// hubs are static: one game per process), several at once. Each child plays one seed from a fresh data folder and
/// prints one line of figures and its verdict; the parent prints those lines in seed order and a verdict line.
/// </summary>
public static class SoakCommand
{
    /// <summary>How much each figure may grow from the first base sample after the warm-up to the last.</summary>
    /// <remarks>
    /// Stones and gems lying on the base come and go with play (and pile up while mischief keeps the player off them),
    /// so objects are bounded without them. Their flights and landings legitimately run up to about a hundred tweens
    /// at once, and a broke base schedules its free asteroid every frame 30.5 s ahead, which queues up to about 1,900
    /// timers; a leak keeps growing with time and passes these within half an hour. Memory: every old scene kept
    /// alive adds about 0.8 MB after a full collection, so a few of them exceed the allowance.
    /// </remarks>
    public static readonly GrowthBound[] Bounds =
    [
        new("objects other than pieces", 1.5, 150),
        new("tweens", 2.0, 200),
        new("timers", 2.0, 2500),
        new("routines", 2.0, 40),
        new("managed memory", 1.5, 8 * 1024 * 1024, Bytes: true),
        new("working set", 1.5, 64 * 1024 * 1024, Bytes: true),
    ];

    private const string Passed = "ok";

    /// <summary>Runs the seeds in child processes; exit 0 when every seed passed.</summary>
    public static int Run(int seeds, int minutes, ulong firstSeed, int jobs, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        bool ownFolder = dataDir is null;
        string root = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "roverrocket-soak-" + Guid.NewGuid().ToString("N")[..8]));
        Directory.CreateDirectory(root);
        var clock = Stopwatch.StartNew();
        var passed = new bool[seeds];
        SeedProcesses.Run(seeds, firstSeed, jobs, SeedProcesses.Limit(minutes), seed => ChildArguments(seed, minutes, Path.Combine(root, $"seed-{seed}")), (i, run) =>
        {
            var (lines, ok) = Verdict(run);
            passed[i] = ok;
            foreach (var line in lines)
            {
                stdout.WriteLine(line);
            }
            stdout.Flush();
        });

        var failed = Enumerable.Range(0, seeds).Where(i => !passed[i]).Select(i => (firstSeed + (ulong)i).ToString(CultureInfo.InvariantCulture)).ToList();
        long frames = (long)seeds * minutes * SoakWatch.FramesPerMinute;
        string amount = $"{seeds} seeds x {minutes} min = {seeds * minutes / 60.0:F1} h of game time ({frames.ToString("N0", CultureInfo.InvariantCulture)} frames) in {clock.Elapsed.TotalSeconds:F0} s, {jobs} at once";
        if (failed.Count == 0)
        {
            if (ownFolder)
            {
                Directory.Delete(root, recursive: true);
            }
            stdout.WriteLine($"soak: PASS, {amount}");
            return CommandLine.ExitOk;
        }
        stdout.WriteLine($"soak: FAIL, seeds {string.Join(", ", failed)} failed; {amount}; data kept in {root}");
        return CommandLine.ExitFailure;
    }

    /// <summary>Plays one seed in this process and prints its line; exit 0 when it passed.</summary>
    public static int RunSeed(ulong seed, int minutes, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var warnings = new List<string>();
        var realError = Console.Error;
        // The log writes warnings and errors to the console's error stream; each one fails the seed.
        Console.SetError(new LineTap(warnings.Add, realError));
        string? summary = null;
        var game = new LineTap(l =>
        {
            if (l.StartsWith("autoplay summary: ", StringComparison.Ordinal))
            {
                summary = l["autoplay summary: ".Length..];
            }
        });
        var watch = new SoakWatch(Math.Clamp(minutes / 10, 1, 3));
        var faults = new List<string>();
        int exit;
        try
        {
            exit = GameSession.Run(new SessionSettings
            {
                DataFolder = dataDir,
                Headless = true,
                Frames = (long)minutes * SoakWatch.FramesPerMinute,
                Seed = seed,
                Autoplay = true,
                Mischief = true,
                Watch = watch,
            }, game, stderr);
        }
        catch (Exception e)
        {
            exit = CommandLine.ExitFailure;
            faults.Add($"{e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        finally
        {
            Console.SetError(realError);
        }

        if (exit != CommandLine.ExitOk && faults.Count == 0)
        {
            faults.Add($"the session exited {exit}");
        }
        if (watch.Errors > 0)
        {
            faults.Add($"{watch.Errors} error lines logged");
        }
        if (warnings.Count > 0)
        {
            faults.Add($"{warnings.Count} lines on stderr, first: {warnings[0]}");
        }
        faults.AddRange(watch.Faults);
        faults.AddRange(Growth(watch));
        var stall = watch.Progress?.Stall;
        if (stall is not null)
        {
            faults.Add(stall.Describe() + "; the save then below");
        }
        var features = watch.Features?.Counts ?? default;
        faults.AddRange(Unused(features, minutes));

        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"seed {seed}: {minutes} min, {watch.Mischief.Bursts} bursts of mischief, {watch.Mischief.Reloads} R reloads, {watch.SceneChanges} scene changes, {watch.SaveChecks} save checks; ");
        line.Append(Figures(watch));
        line.Append(CultureInfo.InvariantCulture, $"; {summary ?? "no autoplay summary"}; ");
        line.Append(CultureInfo.InvariantCulture, $"features {features}; ");
        if (watch.Progress is { } progress)
        {
            line.Append(CultureInfo.InvariantCulture, $"longest stretch without progress {progress.LongestStretchFrames / (double)SoakWatch.FramesPerMinute:F1} min; ");
        }
        line.Append(faults.Count == 0 ? Passed : "FAIL: " + string.Join("; ", faults));
        stdout.WriteLine(line.ToString());
        foreach (var saveLine in stall?.SaveLines() ?? [])
        {
            stdout.WriteLine(saveLine);
        }
        return faults.Count == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>Game minutes from which a seed must have used every feature the coverage check asks for.</summary>
    public const int CoverageMinutes = 60;

    /// <summary>
    /// The coverage check: a seed of <see cref="CoverageMinutes"/> or more that never bought a truck upgrade, never
    /// bought a run upgrade or never spent fuel has left part of the game unplayed, as a stall leaves its progress; one
    /// line for each feature unused.
    /// </summary>
    public static IEnumerable<string> Unused(FeatureCounts used, int minutes)
    {
        if (minutes < CoverageMinutes)
        {
            yield break;
        }
        if (used.TruckUpgrades == 0)
        {
            yield return $"no truck upgrade bought in {minutes} min of game time";
        }
        if (used.RunUpgrades == 0)
        {
            yield return $"no run upgrade (HEALTH, POWER or IMPACT) bought in {minutes} min of game time";
        }
        if (used.FuelSpent == 0)
        {
            yield return $"no fuel spent in {minutes} min of game time";
        }
    }

    /// <summary>"objects 455/470/530, ..." as start/end/peak.</summary>
    private static string Figures(SoakWatch watch)
    {
        var s = watch.Start ?? default;
        var e = watch.End ?? default;
        var p = watch.Peak;
        string MB(long b) => SoakFigures.Megabytes(b);
        return string.Join(", ",
            FormattableString.Invariant($"start/end/peak: objects {s.Objects}/{e.Objects}/{p.Objects} (pieces {s.Pieces}/{e.Pieces}/{p.Pieces})"),
            FormattableString.Invariant($"tweens {s.Tweens}/{e.Tweens}/{p.Tweens}"),
            FormattableString.Invariant($"timers {s.Timers}/{e.Timers}/{p.Timers}"),
            FormattableString.Invariant($"routines {s.Routines}/{e.Routines}/{p.Routines}"),
            $"managed {MB(s.ManagedBytes)}/{MB(e.ManagedBytes)}/{MB(p.ManagedBytes)} MB",
            $"working set {MB(s.WorkingSetBytes)}/{MB(e.WorkingSetBytes)}/{MB(p.WorkingSetBytes)} MB");
    }

    private static IEnumerable<string> Growth(SoakWatch watch)
    {
        if (watch.Start is not { } s || watch.End is not { } e)
        {
            yield return "nothing was sampled after the warm-up";
            yield break;
        }
        double[] starts = [s.Fixtures, s.Tweens, s.Timers, s.Routines, s.ManagedBytes, s.WorkingSetBytes];
        double[] ends = [e.Fixtures, e.Tweens, e.Timers, e.Routines, e.ManagedBytes, e.WorkingSetBytes];
        for (int i = 0; i < Bounds.Length; i++)
        {
            if (!Bounds[i].Holds(starts[i], ends[i]))
            {
                var bound = Bounds[i];
                yield return $"{bound.Name} grew from {bound.Show(starts[i])} to {bound.Show(ends[i])}, over the bound {bound.Show(bound.Limit(starts[i]))}";
            }
        }
    }

    private static string[] ChildArguments(ulong seed, int minutes, string folder) =>
        ["soak", "--child-seed", seed.ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--data-dir", folder];

    /// <summary>A child's seed line and the indented lines after it (the save at a stall), and whether it passed.</summary>
    internal static (List<string> Lines, bool Passed) Verdict(SeedRun run)
    {
        string prefix = $"seed {run.Seed}: ";
        if (run.KilledAfter is { } limit)
        {
            return ([$"{prefix}FAIL: still running after {limit.TotalSeconds:F0} s; killed"], false);
        }
        var output = run.Lines.ToList();
        int at = output.FindLastIndex(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (at < 0)
        {
            return ([$"{prefix}FAIL: no result line; exit {run.ExitCode}; stderr: {run.FirstErrorLine}"], false);
        }
        var lines = output.Skip(at).TakeWhile((l, i) => i == 0 || l.StartsWith("  ", StringComparison.Ordinal)).ToList();
        return (lines, run.ExitCode == CommandLine.ExitOk && lines[0].EndsWith("; " + Passed, StringComparison.Ordinal));
    }
}
