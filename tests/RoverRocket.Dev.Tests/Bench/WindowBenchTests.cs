/*
 * Tests the window bench in two ways: its percentile function on fixed frame times, and a short
 * full run through the command line whose printed report is matched by pattern. Measured times
 * vary by machine, so the report's form is checked, along with a few values that must not be zero.
 */
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Dev.Bench;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Dev.Tests.Bench;

[Collection(WindowCollection.Name)]
public sealed class WindowBenchTests
{
    /// <summary>
    /// Nearest rank takes the value at position ceil(share × count) in sorted order: 0.5 of four
    /// values is the 2nd, 2, and 0.9 of ten is the 9th, 9, even though that input is unsorted. For
    /// 101 frames 0.99 gives 99.99, so the 100th value, 16, just below the single 40.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 9, 1, 8, 2, 7, 3, 6, 4, 5, 10 }, 0.9, 9)]
    // One hitch in 101 frames lies above the 99th percentile.
    [InlineData(new double[] { 40, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16, 16 }, 0.99, 16)]
    public void Percentile_IsTheNearestRank(double[] frames, double share, double expected)
    {
        Assert.Equal(expected, WindowBench.Percentile(frames, frames.Length, share));
    }

    [WindowFact]
    public void BenchRun_PrintsTheSpreadOfItsFrames_TheFloorBesideThem_AndTheTrianglesDrawn()
    {
        GameWorld.EndCurrent();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = DevCommandLine.Run(["bench", "run", "--meteors", "20", "--frames", "30", "--window", "320x480"], stdout, stderr);

        Assert.True(exit == 0, stderr.ToString());
        var text = stdout.ToString();
        Assert.Matches(@"spread:    99th percentile \d+\.\d\d ms; \d+ frames over 16\.7 ms, \d+ over 33\.3 ms", text);
        // The leading digit 1 to 9 rejects a count of 0, so a run that drew nothing fails here.
        Assert.Matches(@"triangles: [1-9][\d,]* a frame", text);
        var floor = System.Text.RegularExpressions.Regex.Match(text, @"floor:     median (\d+\.\d\d) ms");
        var ratio = System.Text.RegularExpressions.Regex.Match(text, @"ratio:     (\d+\.\d\d) \(game median / floor median\)");
        Assert.True(floor.Success && ratio.Success, text);
        // The floor median is the divisor of the printed ratio, so it has to be above zero.
        Assert.True(double.Parse(floor.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, text);
    }
}
