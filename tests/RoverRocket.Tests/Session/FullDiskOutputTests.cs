using RoverRocket.Game.Shell;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.Session;

/// <summary>
/// Files written on request onto a full disk (a scratch tmpfs of the test's own): the write is checked, the command exits
/// 1 with one line naming the file and the cause, and no empty or ".tmp" file is left behind.
/// </summary>
public sealed class FullDiskOutputTests(ITestOutputHelper output) : IDisposable
{
    private const string Full = "No space left on device";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ScratchDisk disk = new();
    private readonly string data = Directory.CreateTempSubdirectory("rr-full-").FullName;

    public void Dispose()
    {
        disk.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [ScratchDiskTheory]
    [InlineData("icon", "could not write the icon {0}: No space left on device.")]
    [InlineData("--dump", "--dump could not write {0}: No space left on device.")]
    [InlineData("audio export", "could not write the sounds into {0}: No space left on device.")]
    [InlineData("--screenshot", "could not write the screenshot {0}: No space left on device.")]
    public void OutputOntoAFullDisk_ExitsOneWithOneLine_AndLeavesNothingBehind(string what, string line)
    {
        if (what == "--screenshot" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: --screenshot needs a display");
            return;
        }
        string target = Path.Combine(disk.Path, what switch { "audio export" => "sounds", "--dump" => "dump.json", "icon" => "icon.png", _ => "shot.png" });
        string[] args = what switch
        {
            "icon" => ["icon", target],
            "--dump" => ["--headless", "--frames", "5", "--dump", target, "--data-dir", data],
            "audio export" => ["audio", "export", target],
            _ => ["--frames", "5", "--screenshot", target, "--data-dir", data],
        };
        disk.Fill();

        // The icon and the sounds are the developer tool's to write.
        var (exit, _, errors) = GameProcess.Run(args, timeout: Patience, dev: what is "icon" or "audio export");

        output.WriteLine($"{what}: exit {exit}; {string.Join(" | ", errors)}");
        Assert.Equal(1, exit);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "roverrocket: " + line, target), Assert.Single(errors));
        Assert.Equal(["filler"], Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName));
    }

    // The window's size is written to settings.json as the game closes; on a disk that filled meanwhile that write is
    // said once, leaves no .tmp, and the exit says the run did not keep everything.
    [ScratchDiskTheory]
    [InlineData("576x1024")]
    public void SettingsAtCloseOntoAFullDisk_AreSaidOnce_LeaveNoTempFile_AndExitOne(string size)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: the settings are written by the window");
            return;
        }
        string folder = Path.Combine(disk.Path, "data");
        using var game = GameProcess.Start(["--data-dir", folder]);
        // Once the window shows, a stop closes it in order, writing its size.
        Assert.True(WaitFor(() => File.Exists(Path.Combine(folder, "roverrocket.log")) && File.ReadAllText(Path.Combine(folder, "roverrocket.log")).Contains("First frame shown", StringComparison.Ordinal)), "the window never showed");
        disk.Fill();

        game.Signal(GameProcess.SigTerm);
        int? exit = game.WaitForExit(Patience);

        output.WriteLine($"exit {exit}; {string.Join(" | ", game.Errors)}");
        Assert.Equal(1, exit);
        Assert.Single(game.Errors, l => l.Contains($"The settings cannot be saved to '{Path.Combine(folder, PlayerSettingsFile.FileName)}' ({Full})", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(WholeFile.TempSuffix, StringComparison.Ordinal) || new FileInfo(f).Length == 0 && f.EndsWith(".json", StringComparison.Ordinal));
        Assert.Equal(PlayerSettings.DefaultVolume, PlayerSettingsFile.Open(folder).Current.Volume);
        output.WriteLine($"window {size}: nothing of the settings was written");
    }

    private static bool WaitFor(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (done())
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }
}
