using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Input;

/// <summary>
/// Base of every sampler the engine runs (devices, scripts): reads one <see cref="InputFrame"/>, hands it to the
/// recorder if one is set, to <see cref="InputState"/>, then to the user interface's pointer router.
/// </summary>
public abstract class InputSampler : IInputSampler
{
    private InputFrame frame;

    /// <summary>Writes every sampled frame in the script format, so the run can be replayed.</summary>
    public InputRecorder? Recorder { get; set; }

    public void Sample(Engine engine)
    {
        frame.BeginNext();
        Read(engine, engine.Clock.FrameCount, ref frame);
        Sanitise(ref frame);
        Recorder?.Write(engine.Clock.FrameCount, frame);
        var state = InputState.Of(engine);
        state.Apply(frame, engine.Screen);
        engine.GetService<IPointerRouter>()?.Route(engine, state);
    }

    /// <summary>
    /// Fills <paramref name="frame"/> the way <see cref="Sample"/> would, without applying it: for a sampler that wraps
    /// this one and mixes its own input in. Call once per frame from the wrapper's own read; nothing reaches the game
    /// or this sampler's recorder from here, and <paramref name="frame"/> should carry this sampler's own previous frame.
    /// </summary>
    public void ReadInto(Engine engine, ref InputFrame frame)
    {
        frame.BeginNext();
        Read(engine, engine.Clock.FrameCount, ref frame);
        Sanitise(ref frame);
    }

    // A pointer dragged outside the window, or a noisy stick, must still record as a valid script.
    private static void Sanitise(ref InputFrame f)
    {
        f.PointerViewport = new System.Numerics.Vector2(Clamp(f.PointerViewport.X, 0f, 1f), Clamp(f.PointerViewport.Y, 0f, 1f));
        f.StickHorizontal = Clamp(f.StickHorizontal, -1f, 1f);
        f.StickVertical = Clamp(f.StickVertical, -1f, 1f);
    }

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, max);

    /// <summary>
    /// Fills this frame's input. <paramref name="frame"/> arrives holding last frame's held state with edges cleared.
    /// <paramref name="frameIndex"/> counts frames run before this one (the first frame is 0).
    /// </summary>
    protected abstract void Read(Engine engine, long frameIndex, ref InputFrame frame);
}

/// <summary>A sampler with no devices: nothing is ever pressed. Headless runs use it when no script is given.</summary>
public sealed class IdleInput : InputSampler
{
    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
    }
}
