using BenchmarkDotNet.Attributes;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Benchmarks.Run;

/// <summary>
/// One headless frame of the rocket run with a field of 200 spinning meteors while the rocket drills: the jolt loop runs
/// and plays its debris and spark effects every cycle. Goal: median under 2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RocketRunBenchmark
{
    public const int Meteors = 200;

    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = DrillingRun(Meteors);
    }

    [Benchmark]
    public void OneFrame() => engine.RunFrame(1.0 / 60);

    /// <summary>A run scene with <paramref name="meteors"/> meteors, play started and the drill loop running, warmed up.</summary>
    public static Engine DrillingRun(int meteors)
    {
        var registry = new SceneRegistry();
        registry.Register(GameSceneIndex.RocketRun, "RocketRun", scene => RocketRunScene.Build(scene, meteors + 10));
        var save = new MemoryPreferences([new(SaveKeys.RocketStrength, 2), new(SaveKeys.Level, 1)]);
        var run = new Engine(registry, new EngineOptions { Preferences = save });
        UiSystem.Of(run);
        run.Scenes.Load(GameSceneIndex.RocketRun);
        run.RunFrame(1.0 / 60);
        var controller = RunController.Current!;
        controller.StartPlay();
        for (int i = 0; i < 30; i++)
        {
            run.RunFrame(1.0 / 60);
        }
        // Drilling without end: the rocket holds still and jolts, as it does inside a meteor.
        controller.CurrentHealth = 1e9f;
        controller.Mode = RunController.ControlMode.Drilling;
        controller.StartDrill();
        for (int i = 0; i < 600; i++)
        {
            run.RunFrame(1.0 / 60);
        }
        if (run.Scenes.Active!.FindFirst<EffectPool>() is not { PlayingCount: > 0 })
        {
            throw new InvalidOperationException("The drill loop plays no effects; the benchmark would not measure drilling.");
        }
        return run;
    }
}
