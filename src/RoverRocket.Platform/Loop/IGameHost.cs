using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Loop;

/// <summary>
/// Runs an engine's frames for a play session: headless at a fixed 1/60 s, or in a window at measured times. Open the
/// devices once before the first scene loads, run, shut the engine down, then dispose the host (it closes its devices).
/// Call everything from the thread that runs frames, except <see cref="RequestQuit"/>.
/// </summary>
public interface IGameHost : IDisposable
{
    /// <summary>Raised after every frame, drawing included, with that frame's duration in seconds (fixed headless, measured in the window).</summary>
    event Action<double>? FrameDone;

    /// <summary>Set after <see cref="Run"/> when something the host was asked for failed (a screenshot not written); says why.</summary>
    string? RunError { get; }

    /// <summary>
    /// Opens the host's devices for <paramref name="engine"/>: the player's input as the engine's input, the sound output and
    /// the user interface services, and what the host steps and draws. Call once, before the first scene loads.
    /// </summary>
    HostDevices OpenDevices(Engine engine);

    /// <summary>
    /// Gives the host the pause menu to drive in its step (keys, focus, taps) and to draw. Headless no player sits at the
    /// game, so the menu stays closed and taps pass through it to the game.
    /// </summary>
    void ShowPauseMenu(PauseMenu menu);

    /// <summary>Gives the host the fullscreen state its own key (F11 in the window) switches; headless there is no key.</summary>
    void UseFullscreen(FullscreenSetting fullscreen);

    /// <summary>
    /// Gives the host the graphics level to draw at, telling it the renderer so Auto starts (said on <paramref name="log"/>);
    /// headless nothing is drawn and the setting is left alone.
    /// </summary>
    void UseGraphics(GraphicsSetting graphics, Log? log);

    /// <summary>
    /// The window's size and top-left corner on the desktop, for the next start to open there; null headless and while
    /// fullscreen (the monitor's size is no window's).
    /// </summary>
    (int Width, int Height, int X, int Y)? Placement { get; }

    /// <summary>Runs frames until <paramref name="frames"/> have run, or when null until a quit is asked for (or the window closes). Returns the frames run.</summary>
    long Run(Engine engine, long? frames);

    /// <summary>Asks the loop to stop after the current frame (safe from a signal handler).</summary>
    void RequestQuit();
}

/// <summary>The devices a host offers a session.</summary>
public sealed class HostDevices
{
    /// <summary>The player's input devices (headless: none, every frame idle); a script or the automatic player may replace them.</summary>
    public required InputSampler Input { get; init; }

    /// <summary>The sound output, registered as the engine's audio service (headless a silent one that logs its plays).</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>The screen the game shows on (headless: none, so switching it does nothing).</summary>
    public required IDisplay Display { get; init; }
}

/// <summary>The screen a host shows the game on.</summary>
public interface IDisplay
{
    /// <summary>Whether the screen shows borderless fullscreen now.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches to borderless fullscreen or back to the window; the same state again does nothing.</summary>
    void SetFullscreen(bool on);
}
