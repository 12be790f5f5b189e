/*
 * Runs the developer commands that open a real window, in process, and checks what they leave
 * behind: a screenshot of the right size from the demo, and a report of the frame times from the
 * benches. The class belongs to the window collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using System.Buffers.Binary;
using RoverRocket.Desktop.Tests.Support;

namespace RoverRocket.Dev.Tests.CommandLine;

[Collection(WindowCollection.Name)]
public sealed class DevCommandLineWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-dev-window-" + Guid.NewGuid().ToString("N"));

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
        int exit = DevCommandLine.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Width and height from a PNG's header, after checking its signature.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [WindowFact]
    public void Demo_SavesItsScreenshot()
    {
        var shot = Path.Combine(folder, "demo.png");

        var (exit, _, err) = Run("demo", "--frames", "20", "--screenshot", shot);

        Assert.True(exit == 0, err);
        // No window size is passed, so this pins the demo's default of 576 by 1024.
        Assert.Equal((576, 1024), PngSize(shot));
    }

    [WindowTheory]
    [InlineData("base")]
    [InlineData("run", "--meteors", "20")]
    public void Bench_SetsItsSceneUp_AndPrintsTheMedianFrame(params string[] args)
    {
        // The shared options go after the case's own arguments, and the report must echo them: the
        // size and the 10 frames reappear in the line asserted below.
        var (exit, output, err) = Run(["bench", .. args, "--window", "320x240", "--frames", "10"]);

        Assert.True(exit == 0, err);
        Assert.Contains("320x240 uncapped, 10 measured frames", output);
        Assert.Matches(@"frame: +median \d+\.\d\d ms, \d+\.\d frames per second", output);
    }
}
