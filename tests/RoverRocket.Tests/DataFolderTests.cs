using System.Diagnostics;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests;

/// <summary>The default data folder: only a full path counts, so the save never lands in whatever folder the game started from.</summary>
public sealed class DataFolderTests(ITestOutputHelper output) : IDisposable
{
    // A user id no user database names, and the system's "nobody", whose home is a folder that does not exist.
    private const string UnknownUser = "48213";

    private readonly string folder = Directory.CreateTempSubdirectory("rr-home-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("/data", "/home/me", "/home/db", "/data/roverrocket")]
    [InlineData("data", "/home/me", "/home/db", "/home/me/.local/share/roverrocket")]
    [InlineData(null, "/home/me", "/home/db", "/home/me/.local/share/roverrocket")]
    [InlineData(null, null, "/home/db", "/home/db/.local/share/roverrocket")]
    [InlineData(null, "", "/home/db", "/home/db/.local/share/roverrocket")]
    [InlineData(null, "  ", "/home/db", "/home/db/.local/share/roverrocket")]
    [InlineData(null, "relative", "/home/db", "/home/db/.local/share/roverrocket")]
    [InlineData(null, "relative", null, null)]
    [InlineData(null, "relative", "also/relative", null)]
    [InlineData(null, null, "", null)]
    public void OnLinux_OnlyAFullPathCounts_FromXdgThenHomeThenTheUserDatabase(string? dataHome, string? home, string? database, string? expected)
    {
        Assert.Equal(expected, DataFolder.ForLinux(dataHome, home, () => database));
    }

    // HOME unset, empty or relative: the user database's home (here "nobody"'s, which cannot be made, so nothing is
    // written), and for a user it does not know, one line that asks for --data-dir.
    [Theory]
    [InlineData("nobody", null, "Cannot create the save folder '/nonexistent/.local/share/roverrocket'")]
    [InlineData("nobody", "", "Cannot create the save folder '/nonexistent/.local/share/roverrocket'")]
    [InlineData("nobody", "relative", "Cannot create the save folder '/nonexistent/.local/share/roverrocket'")]
    [InlineData(UnknownUser, null, "no home folder is known for this user (HOME is not set, and the system's user database gives none): pass --data-dir DIR")]
    [InlineData(UnknownUser, "", "no home folder is known for this user (HOME is empty, and the system's user database gives none): pass --data-dir DIR")]
    [InlineData(UnknownUser, "relative", "no home folder is known for this user (HOME is 'relative', not a full path, and the system's user database gives none)")]
    public void HomeThatIsNoFullPath_FallsBackToTheUserDatabase_ElseAsksForDataDir(string user, string? home, string said)
    {
        if (!OperatingSystem.IsLinux() || !GameProcess.IsRoot || !File.Exists("/usr/bin/setpriv"))
        {
            output.WriteLine("skipped: needs root on Linux and setpriv to run the game as another user");
            return;
        }
        File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        foreach (var args in new[] { new[] { "--headless", "--frames", "1" }, ["save", "show"] })
        {
            var (exit, stdout, errors) = RunAs(user == "nobody" ? "65534" : user, home, args);
            output.WriteLine($"{user}, HOME {(home is null ? "unset" : $"'{home}'")}, {args[0]}: exit {exit}; {string.Join(" | ", errors)}");

            bool reads = args[0] == "save" && user == "nobody";
            // Reading makes nothing: save show of a folder that is not there is an empty save.
            Assert.Equal(reads ? 0 : 1, exit);
            Assert.Equal(reads ? "{}" : "", stdout.Trim());
            if (!reads)
            {
                Assert.StartsWith($"roverrocket: {said}", Assert.Single(errors));
            }
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
    }

    // The built game run as the user id (and its group) with HOME as given (null: unset) and no XDG_DATA_HOME.
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private (int Exit, string Out, string[] Errors) RunAs(string id, string? home, string[] args)
    {
        var game = Exe.StartInfo(args);
        var start = new ProcessStartInfo("/usr/bin/setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var arg in new[] { "--reuid", id, "--regid", id, "--clear-groups", "--", game.FileName }.Concat(game.ArgumentList))
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("HOME");
        if (home is not null)
        {
            start.Environment["HOME"] = home;
        }
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        string[] errors = child.StandardError.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(child.WaitForExit(60_000), "the game did not end");
        return (child.ExitCode, stdout.Result, errors);
    }
}
