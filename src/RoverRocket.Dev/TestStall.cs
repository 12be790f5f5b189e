using RoverRocket.Platform.Loop;

namespace RoverRocket.Dev;

/// <summary>
/// ROVERROCKET_STALL_FRAME=N makes frame N of a game the developer tool plays never end, as a frame stuck in long work
/// would, after saying so on a line of its own: for tests that a stop still ends the process in time, with what was
/// saved kept. The game itself has no such hook.
/// </summary>
public sealed class TestStall(long frame, TextWriter stdout) : SessionWatch
{
    public const string Variable = "ROVERROCKET_STALL_FRAME";

    public const string Stalled = "stalled at frame ";

    /// <summary>The stall the environment asks for, or null when it asks for none.</summary>
    public static TestStall? FromEnvironment(TextWriter stdout) =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long frame)
            ? new TestStall(frame, stdout)
            : null;

    public override void OnAfterFrame(Engine engine)
    {
        if (engine.Clock.FrameCount == frame)
        {
            stdout.WriteLine($"{Stalled}{frame}");
            stdout.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
