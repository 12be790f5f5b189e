/*
 * Measures the engine's per-frame overhead with a fixed population. Setup registers a scene of
 * movers, loads it, starts looping tweens on some of them and runs a second of frames, so that
 * OneFrame measures a loop already under way. The movers supply the steady work: each rewrites its
 * position every frame, and half keep a timer alive through OnStart and Tick.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Benchmarks.Loop;

/// <summary>One frame of the loop with 2,000 behaviours, 500 running tweens and 1,000 pending timers.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Bench", scene =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var obj = scene.CreateObject($"Mover{i}");
                // A grid of 50 columns by 40 rows; mover 137 stands at x = 37, z = 2.
                obj.Transform.LocalPosition = new Vector3(i % 50, 0f, i / 50);
                obj.AddComponent<Mover>(m => m.keepsTimers = i < 1000);
            }
        });
        engine = new Engine(registry);
        engine.Scenes.Load(0);
        engine.RunFrame(1.0 / 60);
        var scene = engine.Scenes.Active!;
        for (int i = 0; i < 500; i++)
        {
            // Looping keeps all 500 tweens running however many frames are measured; otherwise
            // they would end after 2 s.
            scene.Roots[i].Transform.RotateBy(new Vector3(0f, 360f, 0f), 2f).Eased(Ease.Linear).Looping();
        }
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1.0 / 60);
        }
    }

    [Benchmark]
    public void OneFrame() => engine.RunFrame(1.0 / 60);

    /// <summary>Moves a little every frame; half of them also keep one long timer pending, re-armed when it fires.</summary>
    public sealed class Mover : Behaviour
    {
        public bool keepsTimers;
        public float speed = 0.5f;

        protected override void OnStart()
        {
            if (keepsTimers)
            {
                // The column staggers the first firing from 1.00 s (x = 0) to 1.49 s (x = 49), so
                // the timers don't all fire in one frame.
                Schedule(nameof(Tick), 1f + (Object.Transform.Position.X * 0.01f));
            }
        }

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin((float)Time.GameSeconds + p.X) * speed;
            Transform.LocalPosition = p;
        }

        public void Tick()
        {
            CancelScheduled(nameof(Tick));
            Schedule(nameof(Tick), 1f);
        }
    }
}
