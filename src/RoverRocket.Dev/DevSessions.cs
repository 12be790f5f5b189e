/*
 * Runs two sessions in a window, each returning an exit code once it is over. The demo builds an
 * engine with one scene and runs it in the window's loop; the benchmark needs no engine and hands
 * the window to DrawBenchmark. Both give up with a failure code when no window can be opened.
 */
using System.Runtime.InteropServices;
using RoverRocket.Dev.Bench;
using RoverRocket.Dev.Demo;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Dev;

/// <summary>The developer tool's window sessions that play no game: the drawing demo and the drawing benchmark.</summary>
public static class DevSessions
{
    /// <summary>Runs the 3D drawing demo in a window; no save is touched.</summary>
    public static int RunDemo(SessionSettings settings, TextWriter stdout, TextWriter stderr)
    {
        // Checked first, so a problem with the output files ends the command before a window
        // appears.
        if (OutputFiles.Check(settings, stderr) is { } outputProblem)
        {
            return outputProblem;
        }
        var registry = new SceneRegistry();
        registry.Register(0, "Demo", scene =>
        {
            DemoScene3D.Build(scene);
            DemoSceneUi.Build(scene);
        });
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Warning));
        var engine = new Engine(registry, new EngineOptions { Log = log });
        using var window = GameSession.OpenWindow(settings, stderr);
        if (window is null)
        {
            // The engine is not in a using, so each way out has to shut it down by hand.
            engine.Shutdown();
            return CommandLine.ExitFailure;
        }
        window.OpenDevices(engine);
        // Cancel keeps Ctrl+C from ending the process at once, so the loop can finish and the
        // cleanup below runs.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; window.RequestQuit(); });
        try
        {
            engine.Scenes.Load(0);
            window.Run(engine, settings.Frames);
        }
        finally
        {
            engine.Shutdown();
        }
        // An error kept by the window is not thrown, so it must be looked up here.
        if (window.RunError is { } shotError)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(shotError)}");
            return CommandLine.ExitFailure;
        }
        return CommandLine.ExitOk;
    }

    /// <summary>The drawing benchmark: the renderer against a bare loop over the same meshes.</summary>
    public static int RunDrawBench(int count, int frames, bool instancing, TextWriter stdout, TextWriter stderr)
    {
        // A fixed size keeps the pixel count equal for both loops.
        using var window = GameSession.OpenWindow(new SessionSettings { DataFolder = "", Window = new WindowSize(1280, 720), Fps = 0 }, stderr, resizable: false);
        if (window is null)
        {
            return CommandLine.ExitFailure;
        }
        var result = DrawBenchmark.Run(window, count, frames, instancing);
        result.Print(stdout);
        return CommandLine.ExitOk;
    }
}
