using RoverRocket.Desktop;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Sdk;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// What a play session holds open while it plays, opened in this order and closed in the reverse one: the data folder's
/// lock, the save and the log, the engine over the save, the progress events' file, the player's settings, and the host
/// with its devices. The engine is shut down by whoever plays it, before this is disposed.
/// </summary>
public sealed class SessionResources : IDisposable
{
    private DataFolderLock? folderLock;
    private Log? log;
    private SdkCallLog? sdkCalls;
    private IGameHost? host;

    private SessionResources()
    {
    }

    /// <summary>The build index the session starts at.</summary>
    public int StartScene { get; private init; }

    public SqlitePreferences Store { get; private set; } = null!;

    public Log Log => log!;

    /// <summary>The save as the game writes it, holding a value that did not reach the file until it does.</summary>
    public SaveKeeper Save { get; private set; } = null!;

    public Engine Engine { get; private set; } = null!;

    public SettingsFile<PlayerSettings> PlayerSettings { get; private set; } = null!;

    public IGameHost Host => host!;

    public HostDevices Devices { get; private set; } = null!;

    /// <summary>
    /// Opens everything a session of <paramref name="settings"/> plays on; null when something cannot be opened, said on
    /// one line to <paramref name="stderr"/>, with what was opened closed again.
    /// </summary>
    public static SessionResources? Open(SessionSettings settings, TextWriter stdout, TextWriter stderr)
    {
        var registry = GameScenes.CreateRegistry();
        var session = new SessionResources { StartScene = settings.StartScene ?? GameScenes.Boot };
        // One game per data folder, from before the save opens until after its last write.
        session.folderLock = LockFolder(settings.DataFolder, stderr);
        if (session.folderLock is null)
        {
            return null;
        }
        try
        {
            // The store checks the folder first: its errors say what to do about an unwritable one.
            session.Store = SqlitePreferences.Open(settings.DataFolder);
            session.log = Log.Open(settings.DataFolder, LogLevel.Warning);
            // First, so every run's part of the log says which build wrote it.
            session.log.Info($"{BuildVersion.Line} starting: seed {settings.Seed}, scene {session.StartScene}, data {settings.DataFolder}.");
            session.Store.UseLog(session.log);
            if (session.Store.Warning is { } warning)
            {
                session.log.Warn(warning);
            }
        }
        catch (Exception e) when (e is StorageException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
            session.Dispose();
            return null;
        }

        var store = session.Store;
        var sessionLog = session.log;
        // One line at start, so a player knows where the save, the log and the screenshots go.
        var dataFolder = Path.GetFullPath(settings.DataFolder);
        stdout.WriteLine(Printable.Of($"RoverRocket: data in {dataFolder} (log: {Path.Combine(dataFolder, Log.FileName)})"));
        // ROVERROCKET_TRACE_SAVES=1 announces every write on stdout, so a test that kills the process knows what was stored.
        // The keeper sits outside the trace: a value it holds is announced as saved only once it reaches the file.
        session.Save = new SaveKeeper(SaveTrace.Enabled ? new SaveTrace(store, stdout) : store, sessionLog, store.FilePath);
        var engine = new Engine(registry, new EngineOptions { Seed = settings.Seed, Log = sessionLog, Preferences = session.Save });
        session.Engine = engine;
        // The window draws its notice; tests and the headless host read it here.
        engine.SetService(session.Save);
        settings.Watch?.OnOpen(engine, store, sessionLog);
        session.sdkCalls = new SdkCallLog(settings.DataFolder, sessionLog);
        engine.SetService(GameSdks.Local(session.sdkCalls));
        session.PlayerSettings = PlayerSettingsFile.Open(settings.DataFolder, sessionLog);
        // The one place a session picks its host: headless, or a window (null, said why, when none opens).
        session.host = settings.Headless ? new HeadlessHost() : GameSession.OpenWindow(settings, stderr, remembered: session.PlayerSettings.Current);
        if (session.host is null)
        {
            engine.Shutdown();
            session.Dispose();
            return null;
        }
        session.Devices = session.host.OpenDevices(engine);
        return session;
    }

    /// <summary>Closes the host (and its devices), the events' file, the log and the lock, in that order.</summary>
    public void Dispose()
    {
        host?.Dispose();
        sdkCalls?.Dispose();
        log?.Dispose();
        folderLock?.Dispose();
    }

    /// <summary>The data folder's lock, or null when another game holds it or it cannot be taken (said on one line).</summary>
    private static DataFolderLock? LockFolder(string folder, TextWriter stderr)
    {
        try
        {
            return DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine(e.Message);
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
        }
        return null;
    }
}
