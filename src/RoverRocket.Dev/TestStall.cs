using RoverRocket.Platform.Loop;

namespace RoverRocket.Dev;

/// <summary>
/// ROVERROCKET_STALL_FRAME=N makes frame N never end, as a frame stuck in long work would, after saying so on a line
/// of its own: for tests that a stop still ends the process in time, with what was saved kept.
/// </summary>
public static class TestStall
{
    public const string Variable = "ROVERROCKET_STALL_FRAME";

    public static long? Frame() =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long frame) ? frame : null;

    public const string Stalled = "stalled at frame ";

    public static void At(Engine engine, long frame, TextWriter stdout)
    {
        if (engine.Clock.FrameCount == frame)
        {
            stdout.WriteLine($"{Stalled}{frame}");
            stdout.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
