using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Tests.Support;

/// <summary>The built game running as a child process, its output kept line by line, for tests that act on it while it runs.</summary>
internal sealed class GameProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];

    private GameProcess(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>True when this process runs as root, which writes files whatever their mode.</summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>
    /// Starts the game with <paramref name="args"/>, announcing its saves (ROVERROCKET_TRACE_SAVES=1). With
    /// <paramref name="asUser"/> it runs as that user (needs root); with <paramref name="dev"/> the developer tool plays
    /// it, with its test hooks.
    /// </summary>
    public static GameProcess Start(string[] args, IReadOnlyDictionary<string, string>? environment = null, string? asUser = null, bool dev = false)
    {
        var start = dev ? Exe.DevStartInfo(args) : Exe.StartInfo(args);
        start.Environment[SaveTrace.Variable] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        if (asUser is not null)
        {
            start.UserName = asUser;
        }
        return new GameProcess(start);
    }

    /// <summary>Runs the game (with <paramref name="dev"/>, the developer tool) to its end and returns its exit code and output.</summary>
    public static (int Exit, string[] Out, string[] Err) Run(string[] args, string? asUser = null, TimeSpan? timeout = null, bool dev = false)
    {
        using var game = Start(args, asUser: asUser, dev: dev);
        int? exit = game.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
        Assert.True(exit is not null, $"roverrocket {string.Join(' ', args)} did not end");
        return (exit.Value, game.Output, game.Errors);
    }

    public int Id => process.Id;

    public string[] Output => Copy(output);

    public string[] Errors => Copy(errors);

    /// <summary>Waits until a line of standard output matches; false when the time ran out or the game ended first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout) => WaitForLines(lines => lines.Any(match), timeout);

    public bool WaitForLines(Func<string[], bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (done(Output))
            {
                return true;
            }
            if (process.HasExited)
            {
                process.WaitForExit();
                return done(Output);
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal, as a terminal's Ctrl+C or a service manager's stop would.</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    /// <summary>The exit code, or null when the game was still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return null;
        }
        // Also waits for the last of the output.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }

    /// <summary>The last value announced as saved per key ("save:" lines), and the last one announced as begun ("saving:").</summary>
    public static (Dictionary<string, int> Committed, Dictionary<string, int> Begun) Announcements(IEnumerable<string> lines)
    {
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        var begun = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            bool done = line.StartsWith(SaveTrace.Committed, StringComparison.Ordinal);
            if (!done && !line.StartsWith(SaveTrace.Pending, StringComparison.Ordinal))
            {
                continue;
            }
            string rest = line[(done ? SaveTrace.Committed : SaveTrace.Pending).Length..];
            int eq = rest.LastIndexOf('=');
            int value = int.Parse(rest[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            (done ? committed : begun)[rest[..eq]] = value;
        }
        return (committed, begun);
    }

    /// <summary>Gives <paramref name="path"/> to the user <paramref name="user"/> (needs root).</summary>
    public static void GiveTo(string path, string user)
    {
        var (uid, gid) = Ids(user);
        Assert.True(chown(path, uid, gid) == 0, $"chown {user} {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    private static (uint Uid, uint Gid) Ids(string user)
    {
        foreach (var line in File.ReadLines("/etc/passwd"))
        {
            var fields = line.Split(':');
            if (fields.Length > 3 && fields[0] == user)
            {
                return (uint.Parse(fields[2], CultureInfo.InvariantCulture), uint.Parse(fields[3], CultureInfo.InvariantCulture));
            }
        }
        throw new InvalidOperationException($"no user {user}");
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

    private static string[] Copy(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint owner, uint group);
}
