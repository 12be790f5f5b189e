using System.Diagnostics;
using System.Runtime.InteropServices;
using RoverRocket.Autoplay;
using RoverRocket.Bench;
using RoverRocket.Desktop;
using RoverRocket.Desktop.Demo;
using RoverRocket.Desktop.UI;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Sdk;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket;

public sealed class SessionSettings
{
    public required string DataFolder { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public ulong Seed { get; init; } = 1;
    public int? StartScene { get; init; }
    public string? DumpFile { get; init; }
    /// <summary>Window size; null for the default portrait size.</summary>
    public WindowSize? Window { get; init; }
    /// <summary>Frame cap; null for 60, 0 uncapped.</summary>
    public int? Fps { get; init; }
    /// <summary>PNG to save the last drawn frame to.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Input script to replay instead of the devices.</summary>
    public string? InputFile { get; init; }
    /// <summary>File to record this run's input to.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Let the automatic player play.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Mix bursts of random input into the automatic player's (needs <see cref="Autoplay"/>).</summary>
    public bool Mischief { get; init; }
    /// <summary>Watches a headless session frame by frame (the soak); null for none.</summary>
    public SessionWatch? Watch { get; init; }
}

/// <summary>Something that looks at a headless session as it runs, through the same engine and save the game uses.</summary>
public abstract class SessionWatch
{
    /// <summary>Called once the engine and the save are open, before the first scene loads.</summary>
    public virtual void OnOpen(Engine engine, SqlitePreferences store, Log log)
    {
    }

    /// <summary>Called after every frame.</summary>
    public virtual void OnAfterFrame(Engine engine)
    {
    }

    /// <summary>Called after the last frame while the scene and the save are still open; the engine shuts down next.</summary>
    public virtual void OnBeforeShutdown(Engine engine)
    {
    }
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
        if (settings.Headless && settings.ScreenshotFile is not null)
        {
            stderr.WriteLine("roverrocket: --screenshot needs the window; drop --headless. (see --help)");
            return CommandLine.ExitUsage;
        }

        if (settings.Autoplay && settings.InputFile is not null)
        {
            stderr.WriteLine("roverrocket: --autoplay and --input both drive the game; pick one. (see --help)");
            return CommandLine.ExitUsage;
        }
        if (settings.Mischief && !settings.Autoplay)
        {
            stderr.WriteLine("roverrocket: --mischief mixes random input into the automatic player's; add --autoplay. (see --help)");
            return CommandLine.ExitUsage;
        }
        if (settings.Watch is not null && !settings.Headless)
        {
            stderr.WriteLine("roverrocket: a watched session runs headless only; add --headless. (see --help)");
            return CommandLine.ExitUsage;
        }
        InputScript? script = null;
        if (settings.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Load(inputFile);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"roverrocket: {e.Message} (see --help)");
                return CommandLine.ExitUsage;
            }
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
            // ROVERROCKET_TRACE_SAVES=1 announces every write on stdout, so a test that kills the process knows what was stored.
            IPreferences save = SaveTrace.Enabled ? new SaveTrace(store, stdout) : store;
            var engine = new Engine(registry, new EngineOptions { Seed = settings.Seed, Log = log, Preferences = save });
            settings.Watch?.OnOpen(engine, store, log);
            using var sdkCalls = new SdkCallLog(settings.DataFolder, log);
            engine.SetService(GameSdks.Local(sdkCalls));
            WindowHost? window = null;
            if (!settings.Headless)
            {
                window = OpenWindow(settings, stderr);
                if (window is null)
                {
                    engine.Shutdown();
                    return CommandLine.ExitFailure;
                }
            }
            using var windowScope = window;
            InputSampler? autoplay = null;
            AutoplayReport? report = null;
            if (settings.Autoplay)
            {
                report = new AutoplayReport(store, stdout);
                // Its own generator, so the game's random numbers stay those of the seed.
                autoplay = new AutoplayInput(new GameRandom(settings.Seed ^ 0xA5A5_5A5A_0F0F_F0F0UL), report.Line);
                if (settings.Mischief)
                {
                    autoplay = new MischiefInput(autoplay, new GameRandom(settings.Seed ^ 0x3C3C_C3C3_5A5A_A5A5UL));
                }
            }
            using var devices = InstallDevices(engine, log, window, script, settings.RecordFile, autoplay);
            if (report is not null)
            {
                window?.AddLayer(new FrameHook(() => report.Observe(engine)));
            }
            if (window is not null)
            {
                var playerSettings = PlayerSettings.Load(settings.DataFolder);
                if (playerSettings.Fullscreen)
                {
                    window.ToggleFullscreen();
                }
                window.AddLayer(new PauseMenu(engine, ((DesktopUi)devices!).Layer.BoldFont, playerSettings, settings.DataFolder, () => ResetProgress(engine, store, log), window.RequestQuit, window.ToggleFullscreen));
            }
            var headless = window is null ? new HeadlessHost(engine) : null;
            if (headless is not null && report is not null)
            {
                headless.FrameDone += () => report.Observe(engine);
            }
            if (headless is not null && settings.Watch is { } watch)
            {
                headless.FrameDone += () => watch.OnAfterFrame(engine);
            }
            Action quit = window is null ? headless!.RequestQuit : window.RequestQuit;
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; quit(); });
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit(); });
            log.Info($"RoverRocket {typeof(GameSession).Assembly.GetName().Version} starting: seed {settings.Seed}, scene {startScene}, data {settings.DataFolder}.");
            int exit = CommandLine.ExitOk;
            try
            {
                engine.Scenes.Load(startScene);
                long ran = window is null ? headless!.Run(settings.Frames) : RunWindow(window, engine, settings);
                if (window?.ScreenshotError is { } shotError)
                {
                    stderr.WriteLine($"roverrocket: {shotError}");
                    exit = CommandLine.ExitFailure;
                }
                if (settings.DumpFile is { } dumpFile && engine.Scenes.Active is { } active)
                {
                    WriteDump(active, engine.Clock.FrameCount, dumpFile);
                }
                log.Info($"Stopped after {ran} frames ({engine.Clock.GameSeconds:F1} s of game time).");
                log.Info(MemoryFigures());
                if (report is not null)
                {
                    stdout.WriteLine(report.Summary());
                }
                settings.Watch?.OnBeforeShutdown(engine);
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

    /// <summary>Runs the 3D drawing demo in a window; no save is touched.</summary>
    public static int RunDemo(SessionSettings settings, TextWriter stdout, TextWriter stderr)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Demo", scene =>
        {
            DemoScene3D.Build(scene);
            DemoSceneUi.Build(scene);
        });
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Warning));
        var engine = new Engine(registry, new EngineOptions { Log = log });
        using var window = OpenWindow(settings, stderr);
        if (window is null)
        {
            engine.Shutdown();
            return CommandLine.ExitFailure;
        }
        using var devices = InstallDevices(engine, log, window, null, null);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; window.RequestQuit(); });
        try
        {
            engine.Scenes.Load(0);
            RunWindow(window, engine, settings);
        }
        finally
        {
            engine.Shutdown();
        }
        if (window.ScreenshotError is { } shotError)
        {
            stderr.WriteLine($"roverrocket: {shotError}");
            return CommandLine.ExitFailure;
        }
        return CommandLine.ExitOk;
    }

    /// <summary>The drawing benchmark: the renderer against a bare loop over the same meshes.</summary>
    public static int RunDrawBench(int count, int frames, bool instancing, TextWriter stdout, TextWriter stderr)
    {
        using var window = OpenWindow(new SessionSettings { DataFolder = "", Window = new WindowSize(1280, 720), Fps = 0 }, stderr, resizable: false);
        if (window is null)
        {
            return CommandLine.ExitFailure;
        }
        var result = DrawBenchmark.Run(window, count, frames, instancing);
        result.Print(stdout);
        return CommandLine.ExitOk;
    }

    /// <summary>Starts over: the scene's last writes go to the old save, which is moved aside (never deleted), then the boot scene opens.</summary>
    private static void ResetProgress(Engine engine, SqlitePreferences store, Log log)
    {
        engine.Scenes.UnloadActive();
        var moved = store.Reset();
        log.Info($"Progress reset by the player; the old save was moved to {moved}.");
        engine.Scenes.Load(GameScenes.Boot);
    }

    /// <summary>
    /// Input, user interface and sound for either host: the window's devices (or the replayed script) and a drawing layer,
    /// or headless the script or no input at all, with silent sound. Either way the same recorder can write the run down.
    /// </summary>
    private static IDisposable? InstallDevices(Engine engine, Log log, WindowHost? window, InputScript? script, string? recordTo, InputSampler? player = null)
    {
        if (window is not null)
        {
            var ui = player is null ? DesktopUi.Install(engine, log, script, recordTo) : DesktopUi.Install(engine, log, player, recordTo);
            window.AddLayer(ui.Layer);
            window.AddLayer(new FrameTimeOverlay(window.Renderer));
            window.AddLayer(new FrameHook(ui.AfterFrame));
            return ui;
        }
        InputSampler sampler = player ?? (script is null ? new IdleInput() : new ScriptedInput(script));
        var recorder = recordTo is null ? null : InputRecorder.ToFile(recordTo);
        sampler.Recorder = recorder;
        engine.Input = sampler;
        UiSystem.Of(engine);
        return recorder;
    }

    private static WindowHost? OpenWindow(SessionSettings settings, TextWriter stderr, bool resizable = true)
    {
        var options = new WindowOptions
        {
            Width = settings.Window?.Width ?? WindowOptions.DefaultWidth,
            Height = settings.Window?.Height ?? WindowOptions.DefaultHeight,
            TargetFps = settings.Fps ?? 60,
            Resizable = resizable,
            ScreenshotFolder = string.IsNullOrEmpty(settings.DataFolder) ? null : settings.DataFolder,
        };
        var window = WindowHost.TryOpen(options, out var error);
        if (window is null)
        {
            stderr.WriteLine($"roverrocket: {error}");
        }
        return window;
    }

    private static long RunWindow(WindowHost window, Engine engine, SessionSettings settings)
    {
        // Without a frame limit the screenshot is of the frame drawn when the window closes.
        long ran = window.Run(engine, settings.Frames, settings.ScreenshotFile);
        if (settings.ScreenshotFile is { } shot && settings.Frames is null)
        {
            window.SaveScreenshot(shot);
            engine.RunFrame(window.LastFrameSeconds);
            ran++;
        }
        return ran;
    }

    /// <summary>The process's memory over the run, for the log at exit.</summary>
    private static string MemoryFigures()
    {
        const double MiB = 1024 * 1024;
        using var self = Process.GetCurrentProcess();
        return $"Memory: peak working set {self.PeakWorkingSet64 / MiB:F1} MiB; GC heap {GC.GetTotalMemory(false) / MiB:F1} MiB at exit, "
            + $"{GC.GetTotalAllocatedBytes() / MiB:F0} MiB allocated in all; collections {GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)} (generations 0, 1, 2).";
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
