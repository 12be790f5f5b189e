using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Bench;

/// <summary>
/// Frames per second of the rocket run in the window while the rocket drills, with a field of N meteors: the whole game
/// frame (loop, 3D scene, HUD) uncapped, measured after a warm-up so the effect pool is full.
/// </summary>
public static class RunBench
{
    public static int Run(int meteors, WindowSize size, int frames, TextWriter stdout, TextWriter stderr, GraphicsLevel graphics = GraphicsLevel.High, string? screenshot = null)
    {
        using var window = WindowBench.Open(size, stderr, graphics);
        if (window is null)
        {
            return CommandLine.ExitFailure;
        }
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Warning));
        var registry = new SceneRegistry();
        registry.Register(GameSceneIndex.RocketRun, "RocketRun", scene => RocketRunScene.Build(scene, meteors + 10));
        var save = new MemoryPreferences([new(SaveKeys.RocketStrength, 2), new(SaveKeys.Level, 1)]);
        var engine = new Engine(registry, new EngineOptions { Log = log, Preferences = save });
        // The devices close with the window, after the scene has unloaded, as in a play session.
        window.OpenDevices(engine);
        try
        {
            engine.Scenes.Load(GameSceneIndex.RocketRun);
            window.Run(engine, 2);
            var controller = RunController.Current!;
            controller.StartPlay();
            window.Run(engine, 30);
            // Drilling without end: the rocket holds still and jolts, as it does inside a meteor.
            controller.CurrentHealth = 1e9f;
            controller.Mode = RunController.ControlMode.Drilling;
            controller.StartDrill();
            var level = WindowBench.UseGraphics(window, engine, graphics);
            window.Run(engine, WindowBench.WarmUpFrames);

            var figures = WindowBench.Measure(window, engine, frames, screenshot);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench run: {meteors} meteors, drilling, {window.Width}x{window.Height} uncapped, {frames} measured frames"));
            WindowBench.PrintGraphics(stdout, window, level);
            figures.Print(stdout);
        }
        finally
        {
            engine.Shutdown();
        }
        return CommandLine.ExitOk;
    }
}
