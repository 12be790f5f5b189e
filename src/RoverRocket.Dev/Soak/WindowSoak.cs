using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace RoverRocket.Dev.Soak;

/// <summary>
/// The soak in the window: one seed of the automatic player with mischief, in a real window at a fixed size, for a
/// number of minutes of wall time, in a child process. Every minute it prints the child's resident memory; the run
/// fails when the memory at the end has grown more than <see cref="AllowedGrowthBytes"/> since the warm-up, which a
/// slow native leak in the window's path (textures, meshes, sound streams, render targets) would do and the headless
/// soak cannot see.
/// </summary>
public static partial class WindowSoak
{
    /// <summary>Growth of resident memory allowed from the end of the warm-up to the end, in bytes.</summary>
    public const long AllowedGrowthBytes = 10L * 1024 * 1024;

    /// <summary>The warm-up when none is given: 20 minutes, or a third of a shorter run.</summary>
    public static int DefaultWarmUpMinutes(int minutes) => Math.Clamp(minutes / 3, 0, 20);

    /// <summary>Plays the window soak; exit 0 when memory held after the warm-up and the game exited cleanly.</summary>
    public static int Run(WindowSize size, int minutes, int? warmUpMinutes, ulong seed, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        int warmUp = warmUpMinutes ?? DefaultWarmUpMinutes(minutes);
        if (warmUp >= minutes)
        {
            return CommandLine.Usage(stderr, $"--warm-up ({warmUp} min) must be shorter than --minutes ({minutes} min): memory is judged after it.");
        }
        bool ownFolder = dataDir is null;
        string folder = Path.GetFullPath(dataDir ?? Path.Combine(Path.GetTempPath(), "roverrocket-window-soak-" + Guid.NewGuid().ToString("N")[..8]));
        Directory.CreateDirectory(folder);
        var start = SeedProcesses.ChildStart();
        foreach (var arg in ChildArguments(size, minutes, seed, folder))
        {
            start.ArgumentList.Add(arg);
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak window: {size.Width}x{size.Height}, seed {seed}, {minutes} min of autoplay with mischief, memory judged after minute {warmUp}"));
        stdout.Flush();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"Cannot start {start.FileName}.");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var samples = new List<long>();
        var clock = Stopwatch.StartNew();
        bool stopped = false;
        for (int minute = 1; minute <= minutes; minute++)
        {
            var due = TimeSpan.FromMinutes(minute) - clock.Elapsed;
            if (due > TimeSpan.Zero && child.WaitForExit(due))
            {
                break;
            }
            if (ResidentMemory.Of(child) is not { } memory)
            {
                break;
            }
            samples.Add(memory.Resident);
            stdout.WriteLine($"minute {minute}: resident {SoakFigures.Megabytes(memory.Resident)} MiB{memory.Detail}");
            stdout.Flush();
        }
        if (!child.HasExited)
        {
            // Asked to stop as a player closing the window would: the game saves and exits after the frame.
            Stop(child);
            stopped = true;
            if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                child.Kill();
                child.WaitForExit();
            }
        }
        child.WaitForExit();

        var faults = new List<string>();
        if (child.ExitCode != CommandLine.ExitOk)
        {
            faults.Add($"the game exited {child.ExitCode}{(stopped ? " when asked to stop" : "")}; stderr: {FirstLine(errors.Result)}");
        }
        if (samples.Count < minutes)
        {
            faults.Add($"the game ended after {samples.Count} of {minutes} minutes");
        }
        string figures = Figures(samples, warmUp);
        if (GrowthFault(samples, warmUp) is { } grew)
        {
            faults.Add(grew);
        }
        _ = output.Result;
        if (faults.Count == 0)
        {
            if (ownFolder)
            {
                Directory.Delete(folder, recursive: true);
            }
            stdout.WriteLine($"soak: PASS, {figures}");
            return CommandLine.ExitOk;
        }
        stdout.WriteLine($"soak: FAIL, {string.Join("; ", faults)}; {figures}; data kept in {folder}");
        return CommandLine.ExitFailure;
    }

    /// <summary>The child's command line: the game in a window of that size, playing by itself, with a frame limit past the run's end.</summary>
    internal static string[] ChildArguments(WindowSize size, int minutes, ulong seed, string folder) =>
    [
        "--autoplay", "--mischief",
        "--window", $"{size.Width}x{size.Height}",
        "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--data-dir", folder,
        // A frame limit well past the deadline, so a game left behind by a killed soak still ends.
        "--frames", ((long)(minutes + 5) * SoakWatch.FramesPerMinute).ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>
    /// What is wrong with the minute samples of resident memory (bytes; the first at minute 1): growth past the bound
    /// from the end of the warm-up (or from the first minute, without one) to the last minute; null when it held.
    /// </summary>
    internal static string? GrowthFault(IReadOnlyList<long> samples, int warmUp)
    {
        int from = Math.Max(1, warmUp);
        if (samples.Count <= from)
        {
            return null;
        }
        long growth = samples[^1] - samples[from - 1];
        return growth > AllowedGrowthBytes
            ? $"resident memory grew {SoakFigures.Megabytes(growth)} MiB from minute {from} to minute {samples.Count}, over {SoakFigures.Megabytes(AllowedGrowthBytes)} MiB"
            : null;
    }

    /// <summary>"resident at minutes 1/5/20/60: ..." and the growth after the warm-up.</summary>
    internal static string Figures(IReadOnlyList<long> samples, int warmUp)
    {
        if (samples.Count == 0)
        {
            return "no memory sampled";
        }
        var marks = new SortedSet<int> { 1, 5, warmUp, samples.Count };
        marks.RemoveWhere(m => m < 1 || m > samples.Count);
        string at = string.Join("/", marks.Select(m => SoakFigures.Megabytes(samples[m - 1])));
        string text = $"resident at minutes {string.Join("/", marks)}: {at} MiB";
        int from = Math.Max(1, warmUp);
        if (samples.Count > from)
        {
            long growth = samples[^1] - samples[from - 1];
            text += string.Create(CultureInfo.InvariantCulture, $"; {(growth >= 0 ? "+" : "")}{growth / (1024.0 * 1024.0):F1} MiB after minute {from} (at most {AllowedGrowthBytes / (1024 * 1024)})");
        }
        return text;
    }

    private static string FirstLine(string text) => text.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "(empty)";

    private static void Stop(Process child)
    {
        if (OperatingSystem.IsWindows())
        {
            child.Kill();
            return;
        }
        _ = Kill(child.Id, SignalTerminate);
    }

    private const int SignalTerminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

/// <summary>A process's resident memory, with the anonymous share where the system tells it (Linux).</summary>
public readonly record struct ResidentMemory(long Resident, long? Anonymous)
{
    /// <summary>" (anonymous N MiB, files M MiB)" where known, else empty.</summary>
    public string Detail => Anonymous is { } a ? $" (anonymous {SoakFigures.Megabytes(a)} MiB, mapped files {SoakFigures.Megabytes(Resident - a)} MiB)" : "";

    /// <summary>The figures of a running process, or null once it has exited.</summary>
    public static ResidentMemory? Of(Process process)
    {
        try
        {
            process.Refresh();
            if (process.HasExited)
            {
                return null;
            }
            long resident = process.WorkingSet64;
            long? anonymous = null;
            string rollup = $"/proc/{process.Id}/smaps_rollup";
            if (OperatingSystem.IsLinux() && File.Exists(rollup))
            {
                anonymous = Field(File.ReadAllLines(rollup), "Anonymous:");
            }
            return new ResidentMemory(resident, anonymous);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A "Name:   123 kB" line's value in bytes.</summary>
    internal static long? Field(IEnumerable<string> lines, string name)
    {
        foreach (var line in lines)
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var parts = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                {
                    return kb * 1024;
                }
            }
        }
        return null;
    }
}
