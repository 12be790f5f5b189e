using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Loop;

/// <summary>
/// Runs the engine's loop without a window at a fixed 1/60 s frame, for tests and tools. The loop is the same one the
/// window host runs; only the frame duration is fixed instead of measured, and nothing is drawn or heard: sounds go to
/// a <see cref="RecordingAudioDevice"/>, whose log tells what would have been heard.
/// </summary>
public sealed class HeadlessHost : IGameHost, IDisplay
{
    public const double FrameSeconds = 1.0 / 60.0;

    private volatile bool quitRequested;

    /// <inheritdoc/>
    public event Action<double>? FrameDone;

    /// <summary>Always null: headless nothing can fail to be written.</summary>
    public string? RunError => null;

    /// <summary>No input at all, a silent sound device that logs its plays, no screen; the user interface services are registered.</summary>
    public HostDevices OpenDevices(Engine engine)
    {
        var input = new IdleInput();
        engine.Input = input;
        var audio = new RecordingAudioDevice();
        engine.SetService<IAudioDevice>(audio);
        UiSystem.Of(engine);
        return new HostDevices { Input = input, Audio = audio, Display = this };
    }

    /// <summary>Keeps the menu closed: no player sits at a headless game.</summary>
    public void ShowPauseMenu(PauseMenu menu)
    {
    }

    /// <summary>Asks the loop to stop after the current frame (safe from a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs <paramref name="frames"/> frames, or until a quit is requested when null. Returns the frames run.</summary>
    public long Run(Engine engine, long? frames)
    {
        long run = 0;
        while (!quitRequested && (frames is null || run < frames.Value))
        {
            engine.RunFrame(FrameSeconds);
            FrameDone?.Invoke(FrameSeconds);
            run++;
        }
        return run;
    }

    /// <summary>Always false: headless there is no screen to fill.</summary>
    public bool IsFullscreen => false;

    void IDisplay.SetFullscreen(bool on)
    {
    }

    /// <summary>No key switches anything headless.</summary>
    public void UseFullscreen(FullscreenSetting fullscreen)
    {
    }

    /// <summary>Nothing is drawn headless, so the level is never used and Auto never measures.</summary>
    public void UseGraphics(GraphicsSetting graphics, Log? log)
    {
    }

    /// <summary>Always null: headless there is no window to remember.</summary>
    public (int Width, int Height, int X, int Y)? Placement => null;

    public void Dispose()
    {
    }
}
