using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Bench;

/// <summary>
/// Frames per second of the base in the window at its busiest for a new player: three burst asteroids on the ground and
/// a full truck (its limit at truck level 0), the rover parked; the whole game frame (loop, 3D scene, HUD) uncapped.
/// </summary>
public static class BaseBench
{
    private const double Frame = 1.0 / 60;

    public static int Run(WindowSize size, int frames, TextWriter stdout, TextWriter stderr, GraphicsLevel graphics = GraphicsLevel.High, string? screenshot = null)
    {
        using var window = WindowBench.Open(size, stderr, graphics);
        if (window is null)
        {
            return CommandLine.ExitFailure;
        }
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Warning));
        var save = new MemoryPreferences(new Dictionary<string, int>
        {
            [SaveKeys.CaughtRed] = 1,
            [SaveKeys.CaughtYellow] = 1,
            [SaveKeys.CaughtGreen] = 1,
        });
        var engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { Log = log, Preferences = save });
        // The devices close with the window, after the scene has unloaded, as in a play session.
        window.OpenDevices(engine);
        try
        {
            engine.Scenes.Load(GameScenes.Base);
            // The scene is set up at fixed steps before the window first draws: the same state on any machine.
            Step(engine, 9 * 60);
            int load = BusyBase.FillTruck(engine, n => Step(engine, n));
            Step(engine, 3 * 60);
            var level = WindowBench.UseGraphics(window, engine, graphics);
            window.Run(engine, WindowBench.WarmUpFrames);
            var truck = BaseHub.Current!.Truck!;
            if (truck.Load.Count != load)
            {
                stderr.WriteLine($"roverrocket: the truck should hold {load} pieces, not {truck.Load.Count}; the benchmark would not measure a full truck.");
                return CommandLine.ExitFailure;
            }

            var figures = WindowBench.Measure(window, engine, frames, screenshot);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench base: 3 burst asteroids, full truck ({load} pieces), rover parked, {window.Width}x{window.Height} uncapped, {frames} measured frames"));
            WindowBench.PrintGraphics(stdout, window, level);
            figures.Print(stdout);
        }
        finally
        {
            engine.Shutdown();
        }
        return CommandLine.ExitOk;
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
