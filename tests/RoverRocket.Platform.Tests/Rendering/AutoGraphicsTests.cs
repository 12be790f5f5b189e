using RoverRocket.Platform.Rendering;

namespace RoverRocket.Platform.Tests.Rendering;

public sealed class AutoGraphicsTests
{
    private const double Ms = 0.001;

    // Feeds one judged window (after the frames Auto leaves out) of frames of one length.
    private static void Window(AutoGraphics auto, double milliseconds)
    {
        for (int i = 0; i < AutoGraphics.SkipFrames + AutoGraphics.JudgedFrames; i++)
        {
            auto.AddFrame(milliseconds * Ms);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, GraphicsLevel.Low)]
    [InlineData("softpipe", null, GraphicsLevel.Low)]
    [InlineData("Google SwiftShader", null, GraphicsLevel.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, GraphicsLevel.High)]
    [InlineData("", null, GraphicsLevel.High)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsLevel.Medium, GraphicsLevel.Medium)]
    [InlineData("NVIDIA GeForce GTX 1050/PCIe/SSE2", GraphicsLevel.Low, GraphicsLevel.Low)]
    public void Start_SoftwareRenderersAtLow_OthersAtHigh_AndWhatAutoHeldLastTimeWins(string renderer, GraphicsLevel? remembered, GraphicsLevel start)
    {
        var auto = new AutoGraphics(renderer, remembered);
        Assert.Equal(start, auto.Level);
        Assert.True(auto.Probing == (start != GraphicsLevel.High));
    }

    // Each row: the start, the frame time of each judged window in ms, the levels after each.
    public static TheoryData<GraphicsLevel, double[], GraphicsLevel[]> Runs => new()
    {
        // Missing 60 steps down, one level a window, and stops at Low.
        { GraphicsLevel.High, [25, 25, 25], [GraphicsLevel.Medium, GraphicsLevel.Low, GraphicsLevel.Low] },
        // Plenty of headroom (under half the budget) climbs a level a window; a little less stays put.
        { GraphicsLevel.Low, [6, 6], [GraphicsLevel.Medium, GraphicsLevel.High] },
        { GraphicsLevel.Low, [9, 9], [GraphicsLevel.Low, GraphicsLevel.Low] },
        // A level that missed is not tried again.
        { GraphicsLevel.Low, [6, 20, 3, 3], [GraphicsLevel.Medium, GraphicsLevel.Low, GraphicsLevel.Low, GraphicsLevel.Low] },
        // Holding 60 without headroom stays put.
        { GraphicsLevel.Medium, [12, 12], [GraphicsLevel.Medium, GraphicsLevel.Medium] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Judging_StepsDownWhenFramesMiss60_ClimbsOnlyWithHeadroom_AndNeverRetriesAMissedLevel(
        GraphicsLevel start, double[] windows, GraphicsLevel[] after)
    {
        var auto = new AutoGraphics("", start);
        var levels = new List<GraphicsLevel>();
        foreach (var ms in windows)
        {
            Window(auto, ms);
            levels.Add(auto.Level);
        }
        Assert.Equal(after, levels);
    }

    [Fact]
    public void Stalls_AndTheFramesAfterAChange_AreNotTheLevelsCost()
    {
        var auto = new AutoGraphics("llvmpipe", null);
        // Scene loads and dragged windows: long frames among quick ones change nothing.
        for (int i = 0; i < AutoGraphics.SkipFrames + AutoGraphics.JudgedFrames - 1; i++)
        {
            Assert.False(auto.AddFrame((i % 10 == 0 ? 900 : 12) * Ms));
        }
        Assert.Equal(GraphicsLevel.Low, auto.Level);
        Assert.Equal(0, auto.Changes);
    }

    [Fact]
    public void AfterProbing_TheCapsJitterIsTolerated_ButRealMissesStillStepDown()
    {
        var auto = new AutoGraphics("", GraphicsLevel.High);
        Assert.False(auto.Probing);
        // Capped at 60, frames come in a little over the budget without the level missing.
        Window(auto, 17.5);
        Assert.Equal(GraphicsLevel.High, auto.Level);
        Window(auto, 21);
        Assert.Equal(GraphicsLevel.Medium, auto.Level);
    }

    [Theory]
    [InlineData(1280, 720, GraphicsLevel.Low, 1280, 720)]
    [InlineData(1920, 1080, GraphicsLevel.Low, 1280, 720)]
    [InlineData(576, 1024, GraphicsLevel.Low, 576, 1024)]
    [InlineData(1920, 1080, GraphicsLevel.Medium, 1600, 900)]
    [InlineData(2560, 1440, GraphicsLevel.High, 2560, 1440)]
    public void SceneSize_CapsThe3DPixels_InTheWindowsShape(int width, int height, GraphicsLevel level, int w, int h)
    {
        Assert.Equal((w, h), GraphicsDetail.Of(level).SceneSize(width, height));
    }
}
