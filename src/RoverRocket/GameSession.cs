using System.Runtime.InteropServices;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Scene;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

public sealed class SessionSettings
{
    public required string DataFolder { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public ulong Seed { get; init; } = 1;
    public int? StartScene { get; init; }
    public string? DumpFile { get; init; }
}

/// <summary>One play session: opens the log and the save, runs the loop in the chosen host, and closes everything in order.</summary>
public static class GameSession
{
    public static int Run(SessionSettings settings, TextWriter stdout, TextWriter stderr)
    {
        var registry = GameScenes.CreateRegistry();
        int startScene = settings.StartScene ?? GameScenes.Boot;
        if (!registry.Contains(startScene))
        {
            stderr.WriteLine($"roverrocket: --scene {startScene} is not a scene; use one of {string.Join(", ", registry.Indices)}. (see --help)");
            return CommandLine.ExitUsage;
        }
        if (!settings.Headless)
        {
            stderr.WriteLine("roverrocket: the window is not available in this build yet; run with --headless.");
            return CommandLine.ExitUsage;
        }

        Log log;
        SqlitePreferences store;
        try
        {
            // The store checks the folder first: its errors say what to do about an unwritable one.
            store = SqlitePreferences.Open(settings.DataFolder);
            log = Log.Open(settings.DataFolder, LogLevel.Warning);
            if (store.Warning is { } warning)
            {
                log.Warn(warning);
            }
        }
        catch (Exception e) when (e is StorageException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roverrocket: {e.Message}");
            return CommandLine.ExitFailure;
        }

        using (log)
        {
            var engine = new Engine(registry, new EngineOptions { Seed = settings.Seed, Log = log, Preferences = store });
            var host = new HeadlessHost(engine);
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); });
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
            log.Info($"RoverRocket {typeof(GameSession).Assembly.GetName().Version} starting: seed {settings.Seed}, scene {startScene}, data {settings.DataFolder}.");
            int exit = CommandLine.ExitOk;
            try
            {
                engine.Scenes.Load(startScene);
                long ran = host.Run(settings.Frames);
                if (settings.DumpFile is { } dumpFile && engine.Scenes.Active is { } active)
                {
                    WriteDump(active, engine.Clock.FrameCount, dumpFile);
                }
                log.Info($"Stopped after {ran} frames ({engine.Clock.GameSeconds:F1} s of game time).");
            }
            catch (IOException e)
            {
                stderr.WriteLine($"roverrocket: {e.Message}");
                exit = CommandLine.ExitFailure;
            }
            finally
            {
                engine.Shutdown();
            }
            return exit;
        }
    }

    private static void WriteDump(Scene scene, long frame, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // Write beside, then move, so a failed dump never leaves half a file.
        var temp = full + ".tmp";
        using (var file = File.Create(temp))
        {
            SceneDump.Write(scene, frame, file);
        }
        File.Move(temp, full, overwrite: true);
    }
}
