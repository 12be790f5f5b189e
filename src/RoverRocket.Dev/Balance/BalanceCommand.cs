using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RoverRocket.Dev.Soak;

namespace RoverRocket.Dev.Balance;

/// <summary>One seed's run as the parent reads it back: the samples and the longest stretch without progress, or what went wrong.</summary>
public sealed record SeedProgress(ulong Seed, IReadOnlyList<BalanceSample> Samples, long LongestStretchFrames, string? Failure)
{
    public int LevelsCleared => Samples.Count == 0 ? 0 : Samples[^1].Level - Samples[0].Level;

    public double LongestStretchMinutes => LongestStretchFrames / (double)BalanceWatch.FramesPerMinute;
}

/// <summary>
/// The balance chart: many seeds of the automatic player (no mischief), headless, each in a child process of its own,
/// several at once. Each child samples its level and gems held once a game minute; the parent prints a line per seed
/// and a summary, and draws the levels and gems of every seed against game time.
/// </summary>
public static partial class BalanceCommand
{
    /// <summary>Runs the seeds in child processes, prints their lines and draws the chart; exit 0 when every seed ran.</summary>
    public static int Run(int seeds, int minutes, ulong firstSeed, int jobs, string outFile, TextWriter stdout, TextWriter stderr)
    {
        string chart = Path.GetFullPath(outFile);
        if (Path.GetDirectoryName(chart) is { } folder && !Directory.Exists(folder))
        {
            stderr.WriteLine($"roverrocket: --out {outFile}: the folder {folder} does not exist; create it or pick another file. (see --help)");
            return CommandLine.ExitUsage;
        }
        string root = Path.Combine(Path.GetTempPath(), "roverrocket-balance-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var clock = Stopwatch.StartNew();
        var results = new SeedProgress[seeds];
        SeedProcesses.Run(seeds, firstSeed, jobs, SeedProcesses.Limit(minutes), seed => ChildArguments(seed, minutes, Path.Combine(root, $"seed-{seed}")), (i, run) =>
        {
            results[i] = Read(run);
            stdout.WriteLine(Line(results[i]));
            stdout.Flush();
        });

        var ran = results.Where(r => r.Failure is null).ToList();
        var failed = results.Where(r => r.Failure is not null).Select(r => r.Seed.ToString(CultureInfo.InvariantCulture)).ToList();
        if (ran.Count > 0 && BalanceChart.Draw(ran, minutes, chart) is { } warning)
        {
            stderr.WriteLine($"roverrocket: {warning}");
        }
        string amount = $"{seeds} seeds x {minutes} min of autoplay in {clock.Elapsed.TotalSeconds:F0} s, {jobs} at once";
        if (failed.Count > 0)
        {
            stdout.WriteLine($"balance: seeds {string.Join(", ", failed)} did not run through; {amount}; data kept in {root}" + (ran.Count > 0 ? $"; chart of the others: {chart}" : ""));
            return CommandLine.ExitFailure;
        }
        Directory.Delete(root, recursive: true);
        stdout.WriteLine($"balance: {Summary(ran)}; {amount}; chart: {chart}");
        return CommandLine.ExitOk;
    }

    /// <summary>Plays one seed in this process and prints its samples and longest stretch for the parent to read.</summary>
    public static int RunSeed(ulong seed, int minutes, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var watch = new BalanceWatch();
        // The game's own lines (the automatic player's milestones) would only be noise for the parent.
        int exit = GameSession.Run(new SessionSettings
        {
            DataFolder = dataDir,
            Headless = true,
            Frames = (long)minutes * BalanceWatch.FramesPerMinute,
            Seed = seed,
            Autoplay = true,
            Watch = watch,
        }, TextWriter.Null, stderr);
        foreach (var s in watch.Samples)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minute {s.Minute}: level {s.Level}, held red {s.Red} yellow {s.Yellow} green {s.Green}"));
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: longest stretch without progress {watch.Progress?.LongestStretchFrames ?? 0} frames"));
        return exit;
    }

    /// <summary>"seed 3: levels cleared 6 (level 1 -> 7), longest stretch without progress 4.2 min, holding red 31 yellow 12 green 5".</summary>
    public static string Line(SeedProgress p)
    {
        if (p.Failure is { } failure)
        {
            return $"seed {p.Seed}: FAIL: {failure}";
        }
        var (first, last) = (p.Samples[0], p.Samples[^1]);
        return string.Create(CultureInfo.InvariantCulture,
            $"seed {p.Seed}: levels cleared {p.LevelsCleared} (level {first.Level} -> {last.Level}), longest stretch without progress {p.LongestStretchMinutes:F1} min, holding red {last.Red} yellow {last.Yellow} green {last.Green}");
    }

    /// <summary>"levels cleared min 2, median 3.5; worst stretch without progress 4.2 min (seed 3)".</summary>
    public static string Summary(IReadOnlyList<SeedProgress> ran)
    {
        var cleared = ran.Select(r => (double)r.LevelsCleared).ToList();
        var worst = ran.MaxBy(r => r.LongestStretchFrames)!;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels cleared min {cleared.Min():0}, median {Median(cleared):0.#}; worst stretch without progress {worst.LongestStretchMinutes:F1} min (seed {worst.Seed})");
    }

    /// <summary>The middle value; the mean of the two middle ones for an even count.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string[] ChildArguments(ulong seed, int minutes, string folder) =>
        ["balance", "--child-seed", seed.ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--data-dir", folder];

    private static SeedProgress Read(SeedRun run)
    {
        if (run.KilledAfter is { } limit)
        {
            return new SeedProgress(run.Seed, [], 0, $"still running after {limit.TotalSeconds:F0} s; killed");
        }
        var samples = new List<BalanceSample>();
        long? stretch = null;
        string seedLine = $"seed {run.Seed}: ";
        foreach (var line in run.Lines)
        {
            if (SampleLine().Match(line) is { Success: true } m)
            {
                int At(int group) => int.Parse(m.Groups[group].ValueSpan, CultureInfo.InvariantCulture);
                samples.Add(new BalanceSample(At(1), At(2), At(3), At(4), At(5)));
            }
            else if (line.StartsWith(seedLine, StringComparison.Ordinal) && StretchLine().Match(line) is { Success: true } s)
            {
                stretch = long.Parse(s.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
            }
        }
        if (run.ExitCode != CommandLine.ExitOk || stretch is null || samples.Count == 0)
        {
            return new SeedProgress(run.Seed, samples, stretch ?? 0, $"exit {run.ExitCode}, {samples.Count} samples; stderr: {run.FirstErrorLine}");
        }
        return new SeedProgress(run.Seed, samples, stretch.Value, null);
    }

    [GeneratedRegex(@"^minute (\d+): level (\d+), held red (-?\d+) yellow (-?\d+) green (-?\d+)$")]
    private static partial Regex SampleLine();

    [GeneratedRegex(@": longest stretch without progress (\d+) frames$")]
    private static partial Regex StretchLine();
}
