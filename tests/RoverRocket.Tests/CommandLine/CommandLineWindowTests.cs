/*
 * Runs the game's command line inside the test process, mostly with a real window, and judges it
 * by exit code, error text, screenshot size and the files it leaves. Each test passes Run paths
 * under the instance's own temporary folder, which Dispose removes. PngSize reads the size the
 * window really opened at from the screenshot, and PlayerSettingsFile.Open reads back what the
 * closing window saved, so the two can be compared.
 */
using System.Buffers.Binary;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Tests.CommandLine;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// NoDisplay_PrintsOneLineAndExitsOne clears display variables for the whole process while it runs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created until a test or the game writes there. xUnit builds a new
    /// instance for each case, so the cases share no data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a run that stops early may not have
        // made one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = RoverRocket.CommandLine.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Width and height from a PNG's header, after checking its signature.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // More than 24 bytes keeps both reads below in range: the width is at bytes 16 to 19 and
        // the height at 20 to 23, both big-endian.
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [WindowTheory]
    [InlineData(new string[0], 576, 1024)]
    [InlineData(new[] { "--window", "320x480" }, 320, 480)]
    [InlineData(new[] { "--window", "800x450", "--fps", "0" }, 800, 450)]
    public void Game_RunsItsFramesInAWindow_SavesTheLastAsPng_AndExitsZero(string[] extra, int width, int height)
    {
        // Neither this folder nor its parent exists yet, so the run has to make both to save the
        // picture.
        var shot = Path.Combine(folder, "shots", "shot.png");

        var (exit, _, err) = Run([.. extra, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")]);

        Assert.True(exit == 0, err);
        Assert.Equal((width, height), PngSize(shot));
    }

    // A remembered size outside --window's range opens the default window; one larger than the screen is fitted to
    // it, and a place off every screen is not used. What opens is what is remembered next.
    [WindowTheory]
    [InlineData(30000, 30000, 0, 0)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(16000, 16000, -90000, 5)]
    public void RememberedWindow_IsBoundedLikeWindowOption_AndKeptOnAScreen(int width, int height, int x, int y)
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PlayerSettingsFile.FileName), $$"""{"Volume":0.3,"WindowWidth":{{width}},"WindowHeight":{{height}},"WindowX":{{x}},"WindowY":{{y}}}""");
        var shot = Path.Combine(folder, "shot.png");

        var (exit, _, err) = Run("--frames", "10", "--screenshot", shot, "--data-dir", data);

        Assert.True(exit == 0, err);
        var (openedWidth, openedHeight) = PngSize(shot);
        var kept = PlayerSettingsFile.Open(data).Current;
        Assert.Equal((openedWidth, openedHeight), (kept.WindowWidth, kept.WindowHeight));
        // An unusable window size must not cost the other settings in the file.
        Assert.Equal(0.3f, kept.Volume);
        // Testing the width alone is enough because each row gives both sides the same number:
        // 30000 and 1 come here, 16000 goes to the other branch.
        if (width < WindowSides.Min || width > WindowSides.Max)
        {
            Assert.Equal((576, 1024), (openedWidth, openedHeight));
        }
        else
        {
            // Fitted to the screen (Xvfb's in the tests is 1600x1200), and placed on it, not 90,000 pixels to its left.
            Assert.InRange(openedWidth, WindowSides.Min, 4096);
            Assert.InRange(openedHeight, WindowSides.Min, 4096);
            Assert.True(kept.WindowX >= 0 && kept.WindowY >= 0, $"the window was placed at {kept.WindowX},{kept.WindowY}");
        }
    }

    // The window writes its settings as it closes: a file that broke off keeps what read before the break, and the
    // file itself is kept as settings.json.broken, byte for byte.
    [WindowFact]
    public void DamagedSettings_KeepWhatRead_AndTheFileIsKeptAsBroken_WhenTheWindowWritesNewOnes()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The text stops inside "true": Volume and ColourBlindShapes are complete, Fullscreen is
        // not and must come back as false.
        const string Damaged = """{"Volume":0.3,"ColourBlindShapes":true,"Fullscreen":tr""";
        File.WriteAllText(Path.Combine(data, PlayerSettingsFile.FileName), Damaged);

        var (exit, _, err) = Run("--frames", "10", "--data-dir", data);

        Assert.True(exit == 0, err);
        Assert.Equal(Damaged, File.ReadAllText(Path.Combine(data, PlayerSettingsFile.BrokenFileName)));
        var kept = PlayerSettingsFile.Open(data).Current;
        Assert.Equal((0.3f, true, false), (kept.Volume, kept.ColourBlindShapes, kept.Fullscreen));
        Assert.Equal((576, 1024), (kept.WindowWidth, kept.WindowHeight));
        Assert.False(File.Exists(Path.Combine(data, PlayerSettingsFile.FileName + WholeFile.TempSuffix)));
    }

    [Fact]
    public void NoDisplay_PrintsOneLineAndExitsOne()
    {
        // Environment variables belong to the process, so the old values are put back in the
        // finally block for the tests that follow.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (exit, _, err) = Run("--frames", "5", "--data-dir", Path.Combine(folder, "data"));

            Assert.Equal(1, exit);
            // Trim drops the closing line break, which Split would otherwise turn into a second,
            // empty entry.
            Assert.Single(err.Trim().Split('\n'));
            Assert.StartsWith("roverrocket: cannot open the window", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
