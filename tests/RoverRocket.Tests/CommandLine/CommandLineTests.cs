/*
 * Runs the game's command line inside the test process and checks its exit code, what it prints
 * and the files it leaves. Tests call the Run helper, which passes string writers for the two
 * outputs, then read the scene dump, the log or the save folder. The codes seen here are 0 for
 * success, 1 for a data folder that cannot be made and 2 for input that is refused. xUnit builds a
 * new instance for each test case, so each has its own temporary folder, and runs share saved
 * state only within one test.
 */
using System.Text.Json;

namespace RoverRocket.Tests.CommandLine;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so a test that writes a file of its own before running
    /// the game must create the folder first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never create the folder, such as a refused command, and Directory.Delete
        // throws when it is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The full name is needed: within this namespace, plain CommandLine means the namespace
        // RoverRocket.Tests.CommandLine, not the game's class.
        int exit = RoverRocket.CommandLine.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A subfolder, so that scripts and dumps lie outside it and its mere existence tells whether a
    /// command touched the save data.
    /// </summary>
    private string Data => Path.Combine(folder, "data");

    [Fact]
    public void HeadlessRun_WritesDumpOfLiveScene_WhenFramesAndDumpGiven()
    {
        var dump = Path.Combine(folder, "out.json");

        var (exit, _, err) = Run("--headless", "--frames", "10", "--dump", dump, "--data-dir", Data);

        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        // Without --scene the run begins in scene 0, and 10 frames are too few to leave it; the
        // 240-frame test below sees scene 1.
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(10, root.GetProperty("frame").GetInt32());
        var first = root.GetProperty("objects")[0];
        foreach (var key in new[] { "path", "name", "tag", "active", "activeSelf", "position", "scale", "components" })
        {
            Assert.True(first.TryGetProperty(key, out _), $"dump object lacks '{key}'");
        }
        Assert.Equal(3, first.GetProperty("position").GetArrayLength());
        Assert.True(File.Exists(Path.Combine(Data, "save.db")));
    }

    [Fact]
    public void Start_PrintsOneLineNamingTheDataFolderAndTheLog()
    {
        var (exit, output, err) = Run("--headless", "--frames", "1", "--data-dir", Data);

        Assert.True(exit == 0, err);
        // Splitting on the line feed leaves a carriage return behind on Windows, which TrimEnd
        // removes.
        Assert.Equal($"RoverRocket: data in {Data} (log: {Path.Combine(Data, "roverrocket.log")})", output.Split('\n')[0].TrimEnd('\r'));
        Assert.True(File.Exists(Path.Combine(Data, "roverrocket.log")));
    }

    [Fact]
    public void Version_NamesTheNumberAndTheCommitBuiltFrom_AndEveryRunsLogStartsWithIt()
    {
        var (exit, output, err) = Run("--version");

        Assert.True(exit == 0, err);
        string line = output.TrimEnd();
        Assert.Matches(@"^RoverRocket \d+\.\d+\.\d+ \([0-9a-f]{7,40}\)$", line);
        Assert.Equal(BuildVersion.Line, line);
        // Outside a git checkout there is no commit to compare with, so only the line's form is
        // checked. Otherwise everything from the bracket on must match, as in "(1a2b3c4)".
        if (HeadCommit() is { } head)
        {
            Assert.Equal($"({head})", line[line.IndexOf('(')..]);
        }

        // Two runs append to one log: each run's part starts with the version line.
        for (int run = 0; run < 2; run++)
        {
            Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", Data).Exit);
        }
        var starts = File.ReadAllLines(Path.Combine(Data, "roverrocket.log")).Where(l => l.Contains(" starting: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, starts.Count);
        // No --seed was passed, so this also fixes the default seed at 1.
        Assert.All(starts, l => Assert.Contains($"INFO  {line} starting: seed 1", l, StringComparison.Ordinal));
        Assert.Contains(line, File.ReadLines(Path.Combine(Data, "roverrocket.log")).First(), StringComparison.Ordinal);
    }

    /// <summary>The checkout's commit as the build stamps it, or null outside a git checkout.</summary>
    private static string? HeadCommit()
    {
        // Git starts in the test's output folder and searches upwards for the repository. Outside
        // one it exits with an error code, which becomes null.
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("git", "rev-parse --short=7 HEAD")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            using var git = System.Diagnostics.Process.Start(start)!;
            string text = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the git program cannot be started, for example
            // because it is not installed. That counts as having no commit, not as a failed test.
            return null;
        }
    }

    [Fact]
    public void HeadlessRun_ReachesBaseScene_AfterBootHandsOver()
    {
        var dump = Path.Combine(folder, "base.json");

        var (exit, _, err) = Run("--headless", "--frames", "240", "--dump", dump, "--data-dir", Data);

        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // No --scene is given, so the game must have moved from scene 0 to scene 1 by itself
        // within the 240 frames.
        Assert.Equal(1, doc.RootElement.GetProperty("scene").GetInt32());
    }

    [Fact]
    public void Save_ShowSetReset_RoundTripThroughTheStore()
    {
        // Showing a save that does not exist yet succeeds and prints an empty object.
        Assert.Equal("{}", Run("save", "show", "--data-dir", Data).Out.Trim());

        Assert.Equal(0, Run("save", "set", "zeta", "-5", "--data-dir", Data).Exit);
        Assert.Equal(0, Run("save", "set", "alpha", "7", "--data-dir", Data).Exit);

        // The keys were set as zeta, then alpha, but come out alphabetically, so the printed text
        // does not depend on the order of writing.
        Assert.Equal("{\"alpha\":7,\"zeta\":-5}", Run("save", "show", "--data-dir", Data).Out.Trim());

        var reset = Run("save", "reset", "--data-dir", Data);
        Assert.Equal(0, reset.Exit);
        Assert.Equal("{}", Run("save", "show", "--data-dir", Data).Out.Trim());
        // A reset empties the store but leaves exactly one file with the .reset ending beside it.
        Assert.Single(Directory.GetFiles(Data, "save.*.reset"));
    }

    [Fact]
    public void RecordedRun_ReplaysToTheSameSceneDump()
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "drive.txt");
        // Each line is a frame number, then a device and its action; a line starting with # is a
        // comment. The script uses the joystick, pointer and key so that the recording has to
        // carry all three.
        File.WriteAllText(script, "# drive, drag on the screen, tap\n10 joy 0.5 1\n40 pointer down 0.3 0.7\n45 pointer move 0.5 0.6\n60 pointer up\n70 joy 0 0\n80 key down Space\n81 key up Space\n");
        var recorded = Path.Combine(folder, "recorded.txt");
        var first = Path.Combine(folder, "first.json");
        var second = Path.Combine(folder, "second.json");

        // Both runs share the scene, seed and frame count but have separate data folders. With one
        // folder the second run would start from what the first had saved, and the dumps could
        // differ for that reason alone.
        var a = Run("--headless", "--scene", "1", "--frames", "120", "--seed", "7", "--input", script, "--record", recorded, "--dump", first, "--data-dir", Path.Combine(folder, "a"));
        var b = Run("--headless", "--scene", "1", "--frames", "120", "--seed", "7", "--input", recorded, "--dump", second, "--data-dir", Path.Combine(folder, "b"));

        Assert.True(a.Exit == 0, a.Err);
        Assert.True(b.Exit == 0, b.Err);
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
    }

    [Fact]
    public void BadInputScript_NamesItsLineAndExitsTwo()
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "bad.txt");
        File.WriteAllText(script, "10 joy 0 0\n20 fly away\n");

        var (exit, _, err) = Run("--headless", "--frames", "5", "--input", script, "--data-dir", Data);

        Assert.Equal(2, exit);
        // The first line is valid, so the 2 must be the line number of the bad command, not just
        // the first line read.
        Assert.Contains(":2:", err);
    }

    /// <summary>
    /// The rows cover values that do not parse, values out of range and options refused in
    /// combination. For example, 99999999999 is a whole number but exceeds the int limit of
    /// 2147483647, and 640x480x2 has one part too many.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--scene", "9", "--headless")]
    [InlineData("--bogus")]
    [InlineData("save", "set", "k", "12.5")]
    [InlineData("save", "set", "k", "99999999999")]
    [InlineData("--window", "0x10")]
    [InlineData("--window", "abc")]
    [InlineData("--window", "640")]
    [InlineData("--window", "640x480x2")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--headless", "--mischief")]
    public void BadInput_PrintsOneLineAndExitsTwo(params string[] args)
    {
        var (exit, _, err) = Run([.. args, "--data-dir", Data]);

        Assert.Equal(2, exit);
        // Trim removes the final line break, which would otherwise split off an empty second entry
        // and fail the one-line check.
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("roverrocket: ", err);
    }

    [Theory]
    [InlineData("bench", "run")]
    [InlineData("soak")]
    [InlineData("balance", "--seeds", "2")]
    [InlineData("layout-check")]
    [InlineData("audio", "export", "sounds")]
    [InlineData("demo")]
    [InlineData("icon", "roverrocket.png")]
    [InlineData("--headless", "soak", "--seeds", "1")]
    public void DeveloperCommand_IsUnknownToTheGame_AndPointsToTheDeveloperTool(params string[] args)
    {
        // The command is the first argument without a leading dash, so "--headless soak --seeds 1"
        // gives "soak". A new row must not put an option with a value before its command, or that
        // value would be taken instead.
        string command = args.First(a => !a.StartsWith('-'));

        var (exit, output, err) = Run([.. args, "--data-dir", Data]);

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith($"roverrocket: unknown command '{command}'", err);
        Assert.Contains("roverrocket-dev", err);
        Assert.Contains($"dotnet run --project src/RoverRocket.Dev -- {command}", err);
        // The refusal has to come before the data folder is opened, so a mistyped command leaves
        // nothing on disk.
        Assert.False(Directory.Exists(Data), "a refused command touched the data folder");
    }

    [Fact]
    public void UnwritableDataFolder_ExitsOneWithClearMessage()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "file.txt");
        File.WriteAllText(file, "not a folder");

        // The parent of the data folder is a plain file, so the folder cannot be created whatever
        // rights the test runs with. The message must name both the path in the way and the option
        // that changes it.
        var (exit, _, err) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "sub"));

        Assert.Equal(1, exit);
        Assert.Contains("file.txt", err);
        Assert.Contains("--data-dir", err);
    }
}
