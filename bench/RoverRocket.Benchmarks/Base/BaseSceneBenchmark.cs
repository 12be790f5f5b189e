using System.Numerics;
using BenchmarkDotNet.Attributes;
using RoverRocket.Dev.Bench;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Benchmarks.Base;

/// <summary>
/// One headless frame of the base scene at its busiest: three burst asteroids on the ground, a full truck (250 pieces at
/// truck level 2) in its bed, and the factory releasing stones and gems along its store paths the whole time. With
/// <see cref="TruckDriving"/> the rover circles the base and the truck chases it, so its whole load stays awake. The
/// "Frames" job times single frames, for the percentiles.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 300)]
[Config(typeof(FrameTimesConfig))]
public class BaseSceneBenchmark
{
    private const double Frame = 1.0 / 60;

    // Enough queued pieces for every release of the whole run (about 90 s of game time), made before measuring.
    private const int StonePool = 700;
    private const int GemPool = 300;

    /// <summary>The rover drives a circle of 5 units at its top speed, and the loaded truck follows.</summary>
    [Params(false, true)]
    public bool TruckDriving { get; set; }

    private Engine engine = null!;
    private Transform rover = null!;
    private double angle;
    private FactoryController factory = null!;
    private readonly Stack<SceneObject> stones = new();
    private readonly Stack<SceneObject> gems = new();

    [GlobalSetup]
    public void Setup()
    {
        var save = new MemoryPreferences(new Dictionary<string, int>
        {
            [SaveKeys.CaughtRed] = 1,
            [SaveKeys.CaughtYellow] = 1,
            [SaveKeys.CaughtGreen] = 1,
            [SaveKeys.TruckLevel] = 2,
        });
        engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { Preferences = save });
        engine.Scenes.Load(GameScenes.Base);
        Run(9 * 60);

        BusyBase.FillTruck(engine, Run);
        var hub = BaseHub.Current!;
        var scene = engine.Scenes.Active!;
        var cluster = GameManager.Current!.RedAsteroid!.Children[0];
        var gem = cluster.Children.First(p => p.Tag == Collectible.GemTag);
        var stone = cluster.Children.First(p => p.Tag == Collectible.StoneTag);
        var truck = hub.Truck!;

        factory = hub.Factory!;
        rover = hub.Transform;
        var pool = new List<SceneObject>();
        for (int i = 0; i < StonePool + GemPool; i++)
        {
            var piece = scene.Spawn(i < StonePool ? stone : gem, factory.Transform.Position, Quaternion.Identity);
            piece.SetParent(factory.Intake!.Object);
            pool.Add(piece);
            (i < StonePool ? stones : gems).Push(piece);
        }
        // Started before measuring (their sound source and glow made), then queued hidden as the factory keeps them.
        engine.RunFrame(Frame);
        foreach (var piece in pool)
        {
            piece.SetActive(false);
        }
        for (int i = 0; i < 3 * 60; i++)
        {
            OneFrame();
        }
        if (truck.Load.Count != hub.TruckLimit || hub.TruckLimit != 250)
        {
            throw new InvalidOperationException($"The truck should hold 250 pieces, not {truck.Load.Count} of {hub.TruckLimit}.");
        }
    }

    [Benchmark]
    public void OneFrame()
    {
        TopUp(factory.QueuedStones, stones);
        TopUp(factory.QueuedGems, gems);
        if (TruckDriving && rover is not null)
        {
            // 2 units a second round a circle of radius 5.
            angle += Frame * 2.0 / 5.0;
            rover.Position = new Vector3(5f * (float)Math.Cos(angle), rover.Position.Y, 1f + 5f * (float)Math.Sin(angle));
        }
        engine.RunFrame(Frame);
    }

    private static void TopUp(List<SceneObject> queue, Stack<SceneObject> pool)
    {
        while (queue.Count < 4 && pool.Count > 0)
        {
            queue.Add(pool.Pop());
        }
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
