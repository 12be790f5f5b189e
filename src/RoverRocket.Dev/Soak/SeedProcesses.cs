using System.Diagnostics;

namespace RoverRocket.Dev.Soak;

/// <summary>What one seed's child process left: its exit code and everything it printed, or that it ran out of time.</summary>
public sealed record SeedRun(ulong Seed, int ExitCode, string Output, string Errors, TimeSpan? KilledAfter)
{
    /// <summary>The first line of the error stream that says anything.</summary>
    public string FirstErrorLine => Errors.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "(empty)";

    public IEnumerable<string> Lines => Output.Split('\n').Select(l => l.TrimEnd('\r'));
}

/// <summary>
/// Plays seeds in child processes of this program, several at once: the game's hubs are static, so one game a process.
/// The soak and the balance chart both start their children here.
/// </summary>
public static class SeedProcesses
{
    /// <summary>
    /// Runs this program with <paramref name="arguments"/> of each seed, at most <paramref name="jobs"/> at once, and
    /// hands each run to <paramref name="done"/> in seed order, as soon as the ones before it are done (never two at once).
    /// </summary>
    public static void Run(int seeds, ulong firstSeed, int jobs, TimeSpan limit, Func<ulong, IEnumerable<string>> arguments, Action<int, SeedRun> done)
    {
        var runs = new SeedRun?[seeds];
        int handed = 0;
        var gate = new object();
        var template = ChildStart();
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            ulong seed = firstSeed + (ulong)i;
            var run = RunChild(template, seed, arguments(seed), limit);
            lock (gate)
            {
                runs[i] = run;
                while (handed < seeds && runs[handed] is { } next)
                {
                    done(handed, next);
                    handed++;
                }
            }
        });
    }

    /// <summary>How long a child of <paramref name="minutes"/> of game time may take: generous, a seed runs about a hundred times faster than real time.</summary>
    public static TimeSpan Limit(int minutes) => TimeSpan.FromSeconds(120 + minutes * 20);

    private static SeedRun RunChild(ProcessStartInfo template, ulong seed, IEnumerable<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(template.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in template.ArgumentList.Concat(arguments))
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"Cannot start {start.FileName}.");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        TimeSpan? killed = null;
        if (!child.WaitForExit(limit))
        {
            child.Kill();
            killed = limit;
        }
        child.WaitForExit();
        return new SeedRun(seed, child.ExitCode, output.Result, errors.Result, killed);
    }

    /// <summary>How to start this program again: its own host in the app's folder, else the dotnet host with the assembly.</summary>
    internal static ProcessStartInfo ChildStart()
    {
        // The app's folder, not this assembly's location: a single-file build has no assembly file.
        string folder = AppContext.BaseDirectory;
        string host = Path.Combine(folder, OperatingSystem.IsWindows() ? "roverrocket-dev.exe" : "roverrocket-dev");
        if (File.Exists(host))
        {
            return new ProcessStartInfo(host);
        }
        var dotnet = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        dotnet.ArgumentList.Add(Path.Combine(folder, "roverrocket-dev.dll"));
        return dotnet;
    }
}
