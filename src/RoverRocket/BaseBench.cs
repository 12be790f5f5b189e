using System.Globalization;
using System.Numerics;
using RoverRocket.Desktop;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// Frames per second of the base in the window at its busiest for a new player: three burst asteroids on the ground and
/// a full truck (its limit at truck level 0), the rover parked; the whole game frame (loop, 3D scene, HUD) uncapped.
/// </summary>
public static class BaseBench
{
    private const double Frame = 1.0 / 60;

    public static int Run(WindowSize size, int frames, TextWriter stdout, TextWriter stderr)
    {
        using var window = WindowBench.Open(size, stderr);
        if (window is null)
        {
            return CommandLine.ExitFailure;
        }
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Warning));
        var save = new MemoryPreferences(new Dictionary<string, int>
        {
            [SaveKeys.AsteroidLvl1] = 1,
            [SaveKeys.AsteroidLvl2] = 1,
            [SaveKeys.AsteroidLvl3] = 1,
        });
        var engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { Log = log, Preferences = save });
        // The devices close after the scene has unloaded, as in a play session.
        using var ui = DesktopUi.Install(engine, log);
        try
        {
            window.AddLayer(ui.Layer);
            window.AddLayer(new FrameHook(ui.AfterFrame));
            engine.Scenes.Load(GameScenes.Base);
            // The scene is set up at fixed steps before the window first draws: the same state on any machine.
            Step(engine, 9 * 60);
            int load = FillTruck(engine);
            window.Run(engine, WindowBench.WarmUpFrames);
            var truck = PlayerController.Init!.truckController!;
            if (truck.stoneList.Count != load)
            {
                stderr.WriteLine($"roverrocket: the truck should hold {load} pieces, not {truck.stoneList.Count}; the benchmark would not measure a full truck.");
                return CommandLine.ExitFailure;
            }

            var figures = WindowBench.Measure(window, engine, frames);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench base: 3 burst asteroids, full truck ({load} pieces), rover parked, {window.Width}x{window.Height} uncapped, {frames} measured frames"));
            figures.Print(stdout);
        }
        finally
        {
            engine.Shutdown();
        }
        return CommandLine.ExitOk;
    }

    /// <summary>Loads the truck to its limit with copies of the burst pieces, one landing every few frames; returns the load.</summary>
    private static int FillTruck(Engine engine)
    {
        var hub = PlayerController.Init!;
        var scene = engine.Scenes.Active!;
        var cluster = GameManager.Instance!.asteriodLvl1Obj!.Children[0];
        var gem = cluster.Children.First(p => p.Tag == CollectiveObj.GemTag);
        var stone = cluster.Children.First(p => p.Tag == CollectiveObj.StoneTag);
        var above = hub.truckController!.s_targetPoint!.Position;
        for (int i = 0; i < hub.truckLimite; i++)
        {
            var piece = scene.Spawn(i % 2 == 0 ? gem : stone, above, Quaternion.Identity);
            piece.AddComponent<SphereCollider>(c => c.radius = Explosion.PieceRadius);
            piece.AddComponent<RigidBody>(b => b.freezeRotation = AxisLock.All);
            // As a pull leaves it: shrunk away and hidden, waiting for its landing on the truck.
            piece.Transform.LocalScale = Vector3.Zero;
            piece.SetActive(false);
            var collectible = piece.GetComponent<CollectiveObj>()!;
            collectible.jumpPower = 0.5f;
            collectible.MoveToTruck();
            Step(engine, 3);
        }
        Step(engine, 3 * 60);
        return hub.truckLimite;
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
