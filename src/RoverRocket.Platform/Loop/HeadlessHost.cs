namespace RoverRocket.Platform.Loop;

/// <summary>
/// Runs the engine's loop without a window at a fixed 1/60 s frame, for tests and tools. The loop is the same one the
/// window host runs; only the frame duration is fixed instead of measured.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly Engine engine;
    private volatile bool quitRequested;

    public HeadlessHost(Engine engine) => this.engine = engine;

    /// <summary>Runs after every frame (tools that watch a run).</summary>
    public event Action? FrameDone;

    /// <summary>Asks the loop to stop after the current frame (safe from a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs <paramref name="frames"/> frames, or until a quit is requested when null. Returns the frames run.</summary>
    public long Run(long? frames)
    {
        long run = 0;
        while (!quitRequested && (frames is null || run < frames.Value))
        {
            engine.RunFrame(FrameSeconds);
            FrameDone?.Invoke();
            run++;
        }
        return run;
    }
}
