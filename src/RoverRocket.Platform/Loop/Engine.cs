using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Loop;

/// <summary>A system stepped with the fixed physics step: simulate, then report contacts.</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the simulation by one step of <paramref name="stepSeconds"/>.</summary>
    void Simulate(float stepSeconds);

    /// <summary>Delivers the contact and trigger reports of the step just simulated.</summary>
    void DispatchReports();
}

/// <summary>Reads the host's input devices at the start of a frame.</summary>
public interface IInputSampler
{
    void Sample(Engine engine);
}

/// <summary>Draws the active scene at the end of a frame.</summary>
public interface IFrameDrawer
{
    void Draw(Engine engine);
}

/// <summary>
/// The host's own work in a frame that is not drawing, run after the scene change and before drawing. It may read
/// input, change the time scale and change scenes; drawing must not.
/// </summary>
public interface IHostStep
{
    void Step(Engine engine);
}

public sealed class EngineOptions
{
    /// <summary>Seed of the game's one random generator.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests).</summary>
    public bool ThrowOnError { get; init; }

    public Log? Log { get; init; }

    public IPreferences? Preferences { get; init; }
}

/// <summary>
/// The single main loop and the services every behaviour reaches: clock, random, log, timers, routines, tweens,
/// scenes and the preferences store. Single-threaded: call everything from the thread that runs frames.
/// </summary>
public sealed partial class Engine
{
    public Engine(SceneRegistry registry, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        ThrowOnError = options.ThrowOnError;
        Log = options.Log ?? new Log();
        Preferences = options.Preferences ?? new MemoryPreferences();
        Random = new GameRandom(options.Seed);
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Timers = new TimerQueue(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this, registry);
    }

    public Clock Clock { get; }

    /// <summary>The view's size in pixels (camera conversions and the user interface use it).</summary>
    public ScreenInfo Screen { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; }

    public IPreferences Preferences { get; }

    public TimerQueue Timers { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public bool ThrowOnError { get; set; }

    /// <summary>Callback exceptions caught and logged so far.</summary>
    public int ErrorCount { get; private set; }

    public IInputSampler? Input { get; set; }

    /// <summary>Engine-wide services by type (input state, audio device, popups ...), set up by the host before the first scene loads.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    private readonly Dictionary<Type, object> services = new();

    /// <summary>The host's work before drawing (see <see cref="FramePhase.Host"/>); null for none.</summary>
    public IHostStep? HostStep { get; set; }

    public IFrameDrawer? Drawer { get; set; }

    /// <summary>Set once <see cref="Shutdown"/> ran.</summary>
    public bool IsShutDown { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Number of physics steps run in the last frame.</summary>
    public int LastFrameSteps { get; private set; }

    /// <summary>
    /// Ends the game: unloads the active scene so every disabled callback runs and its writes are stored, then closes the store.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        Scenes.UnloadActive();
        Timers.Clear();
        Routines.Clear();
        Tweens.Clear();
        Preferences.Close();
        IsShutDown = true;
    }

    internal void ReportError(Exception e, Component? source, string where)
    {
        ErrorCount++;
        Log.Error($"{where} of {source?.ToString() ?? "engine"} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (ThrowOnError)
        {
            throw new CallbackException($"{where} of {source?.ToString() ?? "engine"} failed: {e.Message}", e);
        }
    }
}

/// <summary>A callback failed while the engine was set to rethrow.</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
