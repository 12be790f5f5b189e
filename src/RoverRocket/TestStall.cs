using RoverRocket.Platform.Loop;

namespace RoverRocket;

/// <summary>
/// ROVERROCKET_STALL_FRAME=N makes frame N never end, as a frame stuck in long work would: for tests that a stop
/// still ends the process in time, with what was saved kept.
/// </summary>
internal static class TestStall
{
    public const string Variable = "ROVERROCKET_STALL_FRAME";

    public static long? Frame() =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long frame) ? frame : null;

    public static void At(Engine engine, long frame)
    {
        if (engine.Clock.FrameCount == frame)
        {
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
