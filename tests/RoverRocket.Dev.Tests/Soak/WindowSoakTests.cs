using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Dev.Soak;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Dev.Tests.Soak;

[Collection(WindowCollection.Name)]
public sealed class WindowSoakTests
{
    private const long MiB = 1024 * 1024;

    private static long[] Minutes(params double[] mebibytes) => mebibytes.Select(m => (long)(m * MiB)).ToArray();

    // Resident memory a minute, from minute 1: only growth after the warm-up counts, by the last minute against its end.
    [Theory]
    [InlineData(new double[] { 300, 320, 335, 338, 339, 344 }, 3, null)]
    [InlineData(new double[] { 300, 320, 335, 338, 339, 350 }, 3, "resident memory grew 15.0 MiB from minute 3 to minute 6, over 10.0 MiB")]
    // A warm-up of 0 judges from the first minute; growth before it ends never counts.
    [InlineData(new double[] { 300, 305, 312 }, 0, "resident memory grew 12.0 MiB from minute 1 to minute 3, over 10.0 MiB")]
    [InlineData(new double[] { 100, 400, 401 }, 2, null)]
    // Memory that falls back passes.
    [InlineData(new double[] { 300, 330, 310 }, 2, null)]
    public void Growth_AfterTheWarmUp_FailsPastTenMebibytes(double[] mebibytes, int warmUp, string? fault)
    {
        Assert.Equal(fault, WindowSoak.GrowthFault(Minutes(mebibytes), warmUp));
    }

    [Fact]
    public void Figures_GiveMinutesOneFiveTheWarmUpAndTheEnd()
    {
        var samples = Minutes(Enumerable.Range(0, 60).Select(i => 300.0 + Math.Min(i, 19) * 2).ToArray());

        Assert.Equal("resident at minutes 1/5/20/60: 300.0/308.0/338.0/338.0 MiB; +0.0 MiB after minute 20 (at most 10)", WindowSoak.Figures(samples, 20));
    }

    [Fact]
    public void ResidentMemory_ReadsKilobyteFields_AndSaysNothingOfAMissingOne()
    {
        string[] rollup = ["55d0c0a3e000-7ffd3b1fe000 ---p 00000000 00:00 0  [rollup]", "Rss:              323412 kB", "Anonymous:        201876 kB"];

        Assert.Equal(201876L * 1024, ResidentMemory.Field(rollup, "Anonymous:"));
        Assert.Null(ResidentMemory.Field(rollup, "Swap:"));
    }

    [Fact]
    public void WarmUp_AsLongAsTheRun_IsRefused()
    {
        var stderr = new StringWriter();

        int exit = DevCommandLine.Run(["soak", "--window", "320x480", "--minutes", "5", "--warm-up", "5"], new StringWriter(), stderr);

        Assert.Equal(2, exit);
        Assert.Contains("--warm-up (5 min) must be shorter than --minutes (5 min)", stderr.ToString());
    }

    // A real window for a minute of wall time: the child starts, is sampled at the minute and stops cleanly when asked.
    [WindowFact]
    [Trait("Category", "Long")]
    public void WindowSoak_SamplesTheGameAtEachMinute_AndStopsItCleanlyAtTheEnd()
    {
        GameWorld.EndCurrent();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = DevCommandLine.Run(["soak", "--window", "320x480", "--minutes", "1", "--warm-up", "0"], stdout, stderr);

        string printed = stdout.ToString();
        Assert.True(exit == 0, printed + stderr);
        Assert.Matches(@"minute 1: resident \d+\.\d MiB", printed);
        Assert.Matches(@"soak: PASS, resident at minutes 1: \d+\.\d MiB", printed);
    }
}
