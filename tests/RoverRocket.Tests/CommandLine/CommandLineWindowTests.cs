using System.Buffers.Binary;
using RoverRocket.Desktop.Tests.Support;

namespace RoverRocket.Tests.CommandLine;

[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [WindowTheory]
    [InlineData(new string[0], 576, 1024)]
    [InlineData(new[] { "--window", "320x480" }, 320, 480)]
    [InlineData(new[] { "--window", "800x450", "--fps", "0" }, 800, 450)]
    public void Game_RunsItsFramesInAWindow_SavesTheLastAsPng_AndExitsZero(string[] extra, int width, int height)
    {
        var shot = Path.Combine(folder, "shots", "shot.png");

        var (exit, _, err) = Run([.. extra, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")]);

        Assert.True(exit == 0, err);
        Assert.Equal((width, height), PngSize(shot));
    }

    [Fact]
    public void NoDisplay_PrintsOneLineAndExitsOne()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (exit, _, err) = Run("--frames", "5", "--data-dir", Path.Combine(folder, "data"));

            Assert.Equal(1, exit);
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
