using System.Diagnostics;
using System.Runtime.InteropServices;
using RoverRocket.Autoplay;
using RoverRocket.Desktop;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Sdk;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket;

/// <summary>
/// One play session: checks what it was asked for, opens its resources (<see cref="SessionResources"/>), plays them in
/// the chosen host, and closes everything in order.
/// </summary>
public static class GameSession
{
    public static int Run(SessionSettings settings, TextWriter stdout, TextWriter stderr)
    {
        InputScript? script = null;
        if (settings.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Load(inputFile);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)} (see --help)");
                return CommandLine.ExitUsage;
            }
        }
        // Before the save opens, so a run is never played only to lose its dump, recording or screenshot at the end.
        if (OutputFiles.Check(settings, stderr) is { } outputProblem)
        {
            return outputProblem;
        }

        // A window that cannot open is said before the data folder is touched.
        if (!settings.Headless && DisplayCheck.Problem() is { } noWindow)
        {
            stderr.WriteLine($"roverrocket: {noWindow}");
            return CommandLine.ExitFailure;
        }

        using var session = SessionResources.Open(settings, stdout, stderr);
        return session is null ? CommandLine.ExitFailure : Play(session, settings, script, stdout, stderr);
    }

    /// <summary>Plays the opened session: input, settings, the pause menu, the frames, then the dump and the exit code.</summary>
    private static int Play(SessionResources session, SessionSettings settings, InputScript? script, TextWriter stdout, TextWriter stderr)
    {
        var (engine, save, store, log, host, playerSettings) = (session.Engine, session.Save, session.Store, session.Log, session.Host, session.PlayerSettings);
        var devices = session.Devices;
        var report = settings.Autoplay ? new AutoplayReport(save, stdout) : null;
        InputRecorder? recording = null;
        if (settings.RecordFile is { } recordTo)
        {
            try
            {
                recording = InputRecorder.ToFile(recordTo);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"roverrocket: --record cannot write {Printable.Of(Path.GetFullPath(recordTo))}: {Printable.Of(e.Message)}");
                engine.Shutdown();
                return CommandLine.ExitFailure;
            }
        }
        var input = PlayerInput(settings, devices, script, report);
        input.Recorder = recording;
        engine.Input = input;
        // Synthesised once, in the background while the boot scene shows; the base waits for them if need be.
        SoundBank.Prepare();
        var fullscreen = new FullscreenSetting(playerSettings, playerSettings.Current, devices.Display);
        fullscreen.Apply();
        engine.SetService(fullscreen);
        host.UseFullscreen(fullscreen);
        var graphics = new GraphicsSetting(playerSettings, playerSettings.Current);
        host.UseGraphics(graphics, log);
        var actions = new PauseMenuActions
        {
            ResetProgress = () => ResetProgress(engine, save, store, log),
            Quit = host.RequestQuit,
            ToggleFullscreen = fullscreen.Toggle,
        };
        var menu = new PauseMenuPages(engine, playerSettings, actions, graphics).Menu;
        menu.Footer = BuildVersion.Line;
        host.ShowPauseMenu(menu);
        if (report is not null)
        {
            host.FrameDone += _ => report.Observe(engine);
        }
        if (settings.Watch is { } watch)
        {
            host.FrameDone += _ => watch.OnAfterFrame(engine);
        }
        using var stop = new StopSignals(host.RequestQuit, save, stdout, stderr);
        int exit = CommandLine.ExitOk;
        try
        {
            engine.Scenes.Load(session.StartScene);
            long ran = host.Run(engine, settings.Frames);
            if (host.RunError is { } runError)
            {
                stderr.WriteLine($"roverrocket: {Printable.Of(runError)}");
                exit = CommandLine.ExitFailure;
            }
            if (settings.DumpFile is { } dumpFile && engine.Scenes.Active is { } active && !WriteDump(active, engine.Clock.FrameCount, dumpFile, stderr))
            {
                exit = CommandLine.ExitFailure;
            }
            // A replay's window keeps the headless screen's size, so it is not the player's to remember.
            if (settings.Window is null && settings.InputFile is null)
            {
                RememberWindow(host, playerSettings);
            }
            log.Info($"Stopped after {ran} frames ({engine.Clock.GameSeconds:F1} s of game time).");
            log.Info(MemoryFigures());
            if (report is not null)
            {
                stdout.WriteLine(report.Summary());
            }
            settings.Watch?.OnBeforeShutdown(engine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
            exit = CommandLine.ExitFailure;
        }
        finally
        {
            engine.Shutdown();
            // The recording's last lines go out here; a full disk must end in one line, not a stack trace.
            try
            {
                recording?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed write during the run has said so already.
                if (exit == CommandLine.ExitOk)
                {
                    stderr.WriteLine($"roverrocket: --record could not finish {Printable.Of(Path.GetFullPath(settings.RecordFile!))}: {Printable.Of(e.Message)}");
                    exit = CommandLine.ExitFailure;
                }
            }
        }
        if (save.UnsavedAtClose > 0 || playerSettings.Unsaved)
        {
            // The log said which values and why.
            exit = CommandLine.ExitFailure;
        }
        return exit;
    }

    /// <summary>Starts over through the scene loader: the scene's last writes go to the old save, which is moved aside (never deleted), then the boot scene opens.</summary>
    private static void ResetProgress(Engine engine, SaveKeeper save, SqlitePreferences store, Log log) =>
        engine.Scenes.Load(GameScenes.Boot, afterUnload: () =>
        {
            try
            {
                var moved = save.Reset(store.Reset);
                log.Info($"Progress reset by the player; the old save was moved to {moved}.");
            }
            catch (StorageException e)
            {
                // The old save stays, or the fresh one is made at the next write; the game plays on either way.
                log.Warn(e.Message);
            }
        });

    /// <summary>The automatic player (with its mischief), else the replayed script, else the host's own devices.</summary>
    private static InputSampler PlayerInput(SessionSettings settings, HostDevices devices, InputScript? script, AutoplayReport? report)
    {
        if (report is null)
        {
            return script is null ? devices.Input : new ScriptedInput(script);
        }
        // Its own generator, so the game's random numbers stay those of the seed.
        InputSampler autoplay = new AutoplayInput(new GameRandom(settings.Seed ^ 0xA5A5_5A5A_0F0F_F0F0UL), report.Line);
        if (settings.Mischief)
        {
            autoplay = new MischiefInput(autoplay, new GameRandom(settings.Seed ^ 0x3C3C_C3C3_5A5A_A5A5UL));
        }
        return autoplay;
    }

    /// <summary>Keeps the window's size and place for the next start; a fullscreen window keeps the ones from before.</summary>
    private static void RememberWindow(IGameHost host, SettingsFile<PlayerSettings> playerSettings)
    {
        if (host.Placement is { } at && WindowSides.Fits(at.Width) && WindowSides.Fits(at.Height))
        {
            var current = playerSettings.Current;
            (current.WindowWidth, current.WindowHeight, current.WindowX, current.WindowY) = (at.Width, at.Height, at.X, at.Y);
            playerSettings.Save();
        }
    }

    /// <summary>Opens the window at <c>--window</c>'s size, else at the size and place <paramref name="remembered"/> keeps, else the default.</summary>
    internal static WindowHost? OpenWindow(SessionSettings settings, TextWriter stderr, bool resizable = true, PlayerSettings? remembered = null)
    {
        // A replay opens at the headless screen's size: the joystick's reach follows the screen's shape.
        bool useRemembered = settings.Window is null && settings.InputFile is null && remembered?.WindowWidth is > 0 && remembered.WindowHeight is > 0;
        var options = new WindowOptions
        {
            Width = settings.Window?.Width ?? (useRemembered ? remembered!.WindowWidth!.Value : WindowOptions.DefaultWidth),
            Height = settings.Window?.Height ?? (useRemembered ? remembered!.WindowHeight!.Value : WindowOptions.DefaultHeight),
            X = useRemembered ? remembered!.WindowX : null,
            Y = useRemembered ? remembered!.WindowY : null,
            FitToMonitor = useRemembered,
            // A replayed script steps at the headless host's fixed frame, so both hosts play the same run.
            FixedStep = settings.InputFile is not null,
            TargetFps = settings.Fps ?? 60,
            Resizable = resizable,
            ScreenshotFolder = string.IsNullOrEmpty(settings.DataFolder) ? null : settings.DataFolder,
            LastFrameScreenshot = settings.ScreenshotFile,
            Icon = GameIcon.Rgba,
        };
        var window = WindowHost.TryOpen(options, out var error);
        if (window is null)
        {
            stderr.WriteLine($"roverrocket: {error}");
        }
        return window;
    }

    /// <summary>The process's memory over the run, for the log at exit.</summary>
    private static string MemoryFigures()
    {
        const double MiB = 1024 * 1024;
        using var self = Process.GetCurrentProcess();
        return $"Memory: peak working set {self.PeakWorkingSet64 / MiB:F1} MiB; GC heap {GC.GetTotalMemory(false) / MiB:F1} MiB at exit, "
            + $"{GC.GetTotalAllocatedBytes() / MiB:F0} MiB allocated in all; collections {GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)} (generations 0, 1, 2).";
    }

    // Whole or not at all (a device or a pipe such as /dev/stdout takes it as it comes): a failed dump leaves no half file.
    private static bool WriteDump(Scene scene, long frame, string path, TextWriter stderr)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !OutputFiles.IsSpecialFile(full))
            {
                Directory.CreateDirectory(dir);
            }
            WholeFile.Write(full, stream => SceneDump.Write(scene, frame, stream));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roverrocket: --dump could not write {Printable.Of(full)}: {Printable.Of(IoCause.Of(e))}.");
            return false;
        }
    }
}
