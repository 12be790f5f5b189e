using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RoverRocket.Dev.Soak;

namespace RoverRocket.Dev.Balance;

/// <summary>
/// One seed's run as the parent reads it back: the samples, the longest stretch without progress, the features used in
/// all, the frames of the first launch and of each level reached; or what went wrong.
/// </summary>
public sealed record SeedProgress(ulong Seed, IReadOnlyList<BalanceSample> Samples, long LongestStretchFrames, string? Failure)
{
    public int LevelsCleared => Samples.Count == 0 ? 0 : Samples[^1].Level - Samples[0].Level;

    public double LongestStretchMinutes => LongestStretchFrames / (double)BalanceWatch.FramesPerMinute;

    /// <summary>The features used over the whole run.</summary>
    public FeatureCounts Features { get; init; }

    /// <summary>The frame the first rocket run began; null if none did.</summary>
    public long? FirstLaunchFrame { get; init; }

    /// <summary>The frame each level was reached, in order: the first is the first "Level Clear".</summary>
    public IReadOnlyList<long> LevelFrames { get; init; } = [];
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
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minute {s.Minute}: level {s.Level}, held red {s.Red} yellow {s.Yellow} green {s.Green}; {s.Features}"));
        }
        var features = watch.Features;
        stdout.WriteLine($"seed {seed}: features {features?.Counts ?? default}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: first launch at frame {features?.FirstLaunchFrame ?? -1}"));
        stdout.WriteLine($"seed {seed}: levels at frames {string.Join(' ', features?.LevelFrames ?? [])}");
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
        var f = p.Features;
        return string.Create(CultureInfo.InvariantCulture,
            $"seed {p.Seed}: levels cleared {p.LevelsCleared} (level {first.Level} -> {last.Level}), longest stretch without progress {p.LongestStretchMinutes:F1} min, holding red {last.Red} yellow {last.Yellow} green {last.Green}; ")
            + string.Create(CultureInfo.InvariantCulture,
            $"truck level {f.TruckLevel} ({f.TruckUpgrades} bought), HEALTH {f.Health}, POWER {f.Power}, IMPACT {f.Impact}, pumps {f.PumpsUnlocked}, pads {f.PadsUnlocked}, green gained {f.GreenGained} spent {f.GreenSpent}, fuel gained {f.FuelGained} spent {f.FuelSpent}, jumps {f.Jumps}; ")
            + Times(p);
    }

    /// <summary>"first launch 0.3 min, first Level Clear 1.5 min, later levels at 4.6 8.9 min".</summary>
    private static string Times(SeedProgress p)
    {
        string launch = p.FirstLaunchFrame is { } at ? $"first launch {Minutes(at)} min" : "no launch";
        if (p.LevelFrames.Count == 0)
        {
            return $"{launch}, no Level Clear";
        }
        string later = p.LevelFrames.Count > 1 ? $", later levels at {string.Join(' ', p.LevelFrames.Skip(1).Select(Minutes))} min" : "";
        return $"{launch}, first Level Clear {Minutes(p.LevelFrames[0])} min{later}";
    }

    private static string Minutes(long frame) => (frame / (double)BalanceWatch.FramesPerMinute).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>"levels cleared min 2, median 3.5; worst stretch without progress 4.2 min (seed 3)".</summary>
    public static string Summary(IReadOnlyList<SeedProgress> ran)
    {
        var worst = ran.MaxBy(r => r.LongestStretchFrames)!;
        string MinMedian(string name, Func<SeedProgress, int> of)
        {
            var values = ran.Select(r => (double)of(r)).ToList();
            return string.Create(CultureInfo.InvariantCulture, $"{name} min {values.Min():0}, median {Median(values):0.#}");
        }
        string MedianMinutes(string name, Func<SeedProgress, long?> frame)
        {
            var frames = ran.Select(frame).OfType<long>().Select(f => (double)f).ToList();
            return frames.Count == 0 ? $"no {name}"
                : string.Create(CultureInfo.InvariantCulture, $"{name} median {Median(frames) / BalanceWatch.FramesPerMinute:F1} min") + (frames.Count < ran.Count ? $" ({frames.Count} seeds)" : "");
        }
        return string.Join("; ",
            MinMedian("levels cleared", r => r.LevelsCleared),
            string.Create(CultureInfo.InvariantCulture, $"worst stretch without progress {worst.LongestStretchMinutes:F1} min (seed {worst.Seed})"),
            MinMedian("truck level", r => r.Features.TruckLevel),
            MinMedian("HEALTH", r => r.Features.Health),
            MinMedian("POWER", r => r.Features.Power),
            MinMedian("IMPACT", r => r.Features.Impact),
            MinMedian("pumps", r => r.Features.PumpsUnlocked),
            MinMedian("pads", r => r.Features.PadsUnlocked),
            MinMedian("green gained", r => r.Features.GreenGained),
            MinMedian("green spent", r => r.Features.GreenSpent),
            MinMedian("fuel gained", r => r.Features.FuelGained),
            MinMedian("fuel spent", r => r.Features.FuelSpent),
            MinMedian("jumps", r => r.Features.Jumps),
            MedianMinutes("first launch", r => r.FirstLaunchFrame),
            MedianMinutes("first Level Clear", r => r.LevelFrames.Count > 0 ? r.LevelFrames[0] : null));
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
        FeatureCounts? features = null;
        long? launch = null;
        var levels = new List<long>();
        string seedLine = $"seed {run.Seed}: ";
        foreach (var line in run.Lines)
        {
            if (SampleLine().Match(line) is { Success: true } m)
            {
                int At(int group) => int.Parse(m.Groups[group].ValueSpan, CultureInfo.InvariantCulture);
                samples.Add(new BalanceSample(At(1), At(2), At(3), At(4), At(5), ParseFeatures(m.Groups[6].Value) ?? default));
            }
            else if (!line.StartsWith(seedLine, StringComparison.Ordinal))
            {
                continue;
            }
            else if (StretchLine().Match(line) is { Success: true } s)
            {
                stretch = long.Parse(s.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
            }
            else if (line.AsSpan(seedLine.Length).StartsWith("features "))
            {
                features = ParseFeatures(line[(seedLine.Length + "features ".Length)..]);
            }
            else if (LaunchLine().Match(line) is { Success: true } l)
            {
                long frame = long.Parse(l.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
                launch = frame >= 0 ? frame : null;
            }
            else if (LevelsLine().Match(line) is { Success: true } v)
            {
                levels.AddRange(v.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => long.Parse(f, CultureInfo.InvariantCulture)));
            }
        }
        if (run.ExitCode != CommandLine.ExitOk || stretch is null || features is null || samples.Count == 0)
        {
            return new SeedProgress(run.Seed, samples, stretch ?? 0, $"exit {run.ExitCode}, {samples.Count} samples; stderr: {run.FirstErrorLine}");
        }
        return new SeedProgress(run.Seed, samples, stretch.Value, null) { Features = features.Value, FirstLaunchFrame = launch, LevelFrames = levels };
    }

    /// <summary>Reads back what <see cref="FeatureCounts.ToString"/> wrote; null for anything else.</summary>
    public static FeatureCounts? ParseFeatures(string text)
    {
        if (FeaturesText().Match(text) is not { Success: true } m)
        {
            return null;
        }
        int At(int group) => int.Parse(m.Groups[group].ValueSpan, CultureInfo.InvariantCulture);
        return new FeatureCounts(At(1), At(2), At(3), At(4), At(5), At(6), At(7), At(8), At(9), At(10), At(11), At(12));
    }

    [GeneratedRegex(@"^minute (\d+): level (\d+), held red (-?\d+) yellow (-?\d+) green (-?\d+); (.*)$")]
    private static partial Regex SampleLine();

    [GeneratedRegex(@"^truck (\d+) up (\d+), health (\d+), power (\d+), impact (\d+), pumps (\d+), pads (\d+), green \+(\d+) -(\d+), fuel \+(\d+) -(\d+), jumps (\d+)$")]
    private static partial Regex FeaturesText();

    [GeneratedRegex(@": first launch at frame (-?\d+)$")]
    private static partial Regex LaunchLine();

    [GeneratedRegex(@": levels at frames ([\d ]*)$")]
    private static partial Regex LevelsLine();

    [GeneratedRegex(@": longest stretch without progress (\d+) frames$")]
    private static partial Regex StretchLine();
}
