using System.Diagnostics;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.CommandLine;

/// <summary>
/// The built game with its standard output on a full disk (<c>&gt; /dev/full</c>): nothing crashes; a game plays and
/// saves as usual and says once that its output was lost; a command whose output is its result exits 1 with one line.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BrokenOutputTests(ITestOutputHelper output) : IDisposable
{
    private const string Lost = "roverrocket: could not write to the standard output (No space left on device)";

    private readonly string folder = Directory.CreateTempSubdirectory("rr-stdout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(0, "; the game ran and saved as usual.", "--headless", "--scene", "1", "--frames", "10")]
    [InlineData(0, "; the game ran and saved as usual.", "--headless", "--autoplay", "--scene", "1", "--frames", "300")]
    [InlineData(1, ".", "save", "show")]
    [InlineData(1, ".", "--help")]
    public void FullStandardOutput_NeverCrashes_AndCostsOnlyWhatWasPrinted(int expectedExit, string ending, params string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string data = Path.Combine(folder, "data");
        if (args[0] == "save")
        {
            using var store = SqlitePreferences.Open(data);
            store.SetInt("k", 7);
        }

        var (exit, errors) = RunIntoFullDisk([.. args, "--data-dir", data]);

        output.WriteLine($"roverrocket {string.Join(' ', args)} > /dev/full: exit {exit}; {string.Join(" | ", errors)}");
        Assert.Equal(expectedExit, exit);
        Assert.Equal(Lost + ending, Assert.Single(errors));
        if (args[0] == "--headless")
        {
            Assert.Equal(1, SqlitePreferences.ReadFile(data)["currentLevelNumber"]);
        }
    }

    // Standard output goes to /dev/full through a shell; the game's own error stream is read here.
    private static (int Exit, string[] Errors) RunIntoFullDisk(string[] args)
    {
        var game = Exe.StartInfo(args);
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "-c", "exec \"$@\" > /dev/full", "sh", game.FileName }.Concat(game.ArgumentList))
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        string[] errors = child.StandardError.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(child.WaitForExit(120_000), "the game did not end");
        return (child.ExitCode, errors);
    }
}
