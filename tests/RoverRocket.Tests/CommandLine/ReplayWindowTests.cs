using System.Globalization;
using System.Text.Json;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Platform.Input;
using RoverRocket.Tests.Support;

namespace RoverRocket.Tests.CommandLine;

[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    // In the base from its first frame: stick pushes, a jump, a drag, and F12 for a screenshot.
    private const string Script = """
        # drive about the base, jump, drag, take a screenshot
        20 joy 0 1
        90 joy 1 0.5
        150 joy -0.7 -0.7
        210 joy 0 0
        215 key down Space
        217 key up Space
        230 pointer down 0.3 0.6
        240 pointer move 0.4 0.5
        260 pointer up
        270 joy 0.5 1
        300 key down F12
        301 key up F12
        340 joy 0 0
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("rr-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// New writers for each call keep one run's text out of the next run's failure message.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = RoverRocket.CommandLine.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Plays the script in one host on a fresh data folder; returns the scene dump and the save as JSON text.</summary>
    private (string Dump, string Save) Replay(string name, params string[] host) => Replay(name, 400, host);

    /// <summary>Plays the script for <paramref name="frames"/> in one host on its data folder; returns the scene dump and the save as JSON text.</summary>
    private (string Dump, string Save) Replay(string name, int frames, string[] host)
    {
        var data = Path.Combine(folder, name);
        var dump = Path.Combine(folder, name + ".json");
        var (exit, _, err) = Run([.. host, "--input", Path.Combine(folder, "script.txt"), "--scene", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--dump", dump]);
        Assert.True(exit == 0, err);
        var (showExit, save, showErr) = Run("save", "show", "--data-dir", data);
        Assert.True(showExit == 0, showErr);
        return (File.ReadAllText(dump), save);
    }

    [WindowFact]
    public void AScript_ReplaysTheSameRun_TwiceInTheWindowAndOnceHeadless()
    {
        File.WriteAllText(Path.Combine(folder, "script.txt"), Script);

        // A size the player's window was left at does not reach a replay: it opens at the headless screen's size.
        Directory.CreateDirectory(Path.Combine(folder, "window1"));
        // Only window1 gets this file, so a size that leaked into the replay would set its dump
        // apart from the headless one.
        File.WriteAllText(Path.Combine(folder, "window1", "settings.json"), """{"Volume":0.8,"Fullscreen":false,"WindowWidth":800,"WindowHeight":450}""");

        var first = Replay("window1", "--fps", "0");
        var second = Replay("window2", "--fps", "0");
        var headless = Replay("headless", "--headless");

        // The texts are compared whole, so a change in order or number format fails as well as a
        // changed value.
        Assert.Equal(headless.Dump, first.Dump);
        Assert.Equal(headless.Dump, second.Dump);
        Assert.Equal(headless.Save, first.Save);
        Assert.Equal(headless.Save, second.Save);
        // The run went somewhere: the save holds progress and the dump is a scene.
        Assert.Contains("gained", headless.Save);
        using var scene = JsonDocument.Parse(headless.Dump);
        Assert.Equal(JsonValueKind.Object, scene.RootElement.ValueKind);
        // The script's F12 reached the window as the key would.
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "window1"), "screenshot-*.png"));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "headless"), "screenshot-*.png"));
    }

    [WindowTheory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void AOneDeviceScript_OfTheWholeLoop_ReplaysTheSameRunInTheWindowAndHeadless(InputDevice device)
    {
        // Keys and pad buttons reach the window's buttons and steering as a script's taps do: the same save and dump.
        File.WriteAllText(Path.Combine(folder, "script.txt"), OneDevicePlay.Script(device));
        (string Dump, string Save) Play(string name, params string[] host)
        {
            var data = Path.Combine(folder, name);
            foreach (var (key, value) in OneDevicePlay.Save)
            {
                Assert.Equal(0, Run("save", "set", key, value.ToString(CultureInfo.InvariantCulture), "--data-dir", data).Exit);
            }
            return Replay(name, OneDevicePlay.Frames, [.. host]);
        }

        var window = Play("window", "--fps", "0");
        var headless = Play("headless", "--headless");

        Assert.Equal(headless.Dump, window.Dump);
        Assert.Equal(headless.Save, window.Save);
        // The loop went all the way: the level cleared and the truck upgraded.
        using var save = JsonDocument.Parse(headless.Save);
        Assert.Equal(1, save.RootElement.GetProperty("crtTruckLevel").GetInt32());
        Assert.Equal(4, save.RootElement.GetProperty("currentLevelNumber").GetInt32());
    }

    [WindowFact]
    public void TheWindow_OpensAtItsRememberedSize_UnlessWindowIsGiven_AndRemembersItsSizeAtClosing()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        // Width and height differ, so a swapped pair would be caught.
        File.WriteAllText(settings, """{"Volume":0.8,"Fullscreen":false,"WindowWidth":400,"WindowHeight":700}""");
        var shot = Path.Combine(folder, "shot.png");

        var (exit, _, err) = Run("--frames", "3", "--screenshot", shot, "--data-dir", data);
        Assert.True(exit == 0, err);
        Assert.Equal((400, 700), PngSize(shot));
        using (var saved = JsonDocument.Parse(File.ReadAllText(settings)))
        {
            Assert.Equal((400, 700), (saved.RootElement.GetProperty("WindowWidth").GetInt32(), saved.RootElement.GetProperty("WindowHeight").GetInt32()));
            // The file written above has no WindowX, so finding it proves the run rewrote the
            // settings; the size check alone would pass on an untouched file.
            Assert.True(saved.RootElement.TryGetProperty("WindowX", out _));
        }

        (exit, _, err) = Run("--window", "320x480", "--frames", "3", "--screenshot", shot, "--data-dir", data);
        Assert.True(exit == 0, err);
        Assert.Equal((320, 480), PngSize(shot));
        using (var kept = JsonDocument.Parse(File.ReadAllText(settings)))
        {
            // Still 400 after a run at 320: a size given by --window is not remembered.
            Assert.Equal(400, kept.RootElement.GetProperty("WindowWidth").GetInt32());
        }
    }

    /// <summary>
    /// A PNG has 8 signature bytes, then the header chunk's 4-byte length and 4-byte type, so the
    /// width starts at byte 16 and the height at 20, both big-endian: 00 00 01 90 reads as 400.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
