/*
 * Runs the layout-check command in this process and judges it by what it leaves behind: the exit
 * code, the last line printed and the PNG files in a temporary folder.
 */
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Dev.Layout;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Dev.Tests.Layout;

[Collection(WindowCollection.Name)]
public sealed class LayoutCheckWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each run a folder that
    /// holds no older screenshots to satisfy the file checks.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-layout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void LayoutCheck_AtItsDefaultSizes_Passes_WithAScreenshotOfEveryStateAndSize()
    {
        // The check plays the game's own scenes, whose hubs are static: a world left by another test would hold them.
        GameWorld.EndCurrent();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = DevCommandLine.Run(["layout-check", "--out", folder], stdout, stderr);

        var output = stdout.ToString();
        Assert.True(exit == 0, output + stderr);
        Assert.EndsWith("layout: PASS", output.TrimEnd());
        // The expected names are built from the check's own sizes and states, so a new one of
        // either is looked for here without an edit.
        foreach (var size in LayoutCheck.DefaultSizes)
        {
            foreach (var state in LayoutStates.Names)
            {
                var shot = Path.Combine(folder, $"{LayoutStates.FileName(state)}-{size.Width}x{size.Height}.png");
                Assert.True(File.Exists(shot), $"no screenshot {shot}");
            }
        }
        Assert.True(new FileInfo(Path.Combine(folder, "contact-sheet.png")).Length > 100_000);
    }
}
