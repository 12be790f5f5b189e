/*
 * Checks the screen shake and colour flash that ViewEffects keeps for an engine. Each test takes
 * an engine with an empty scene, starts an effect, steps whole frames through Run and reads
 * ShakeNow or FlashNow. Durations are given in seconds but checked in frames at 60 to the second,
 * so the frame counts of one test add up along its steps.
 */
using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tests.Rendering;

public sealed class ViewEffectsTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The scene must be loaded before frames run; having no objects, it leaves the effects as the
    /// only thing to watch.
    /// </summary>
    private static Engine Empty()
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Empty", _ => { });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        engine.Scenes.Load(0);
        return engine;
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Fact]
    public void Shake_StaysWithinItsSize_DiesAwayOverItsSeconds_AndStandsStillWhileTimeDoes()
    {
        var engine = Empty();
        var effects = ViewEffects.Of(engine);
        // Half a second is 30 frames: 20 run in the loop and 11 after the pause, one past the end.
        effects.Shake(0.02f, 0.5f);

        float largest = 0f;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 20; i++)
        {
            Run(engine, 1);
            var now = effects.ShakeNow;
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(now.X), MathF.Abs(now.Y)));
            seen.Add(now);
        }
        // The lower bound fails a shake that barely moves, the upper one a shake that leaves its
        // size on either axis.
        Assert.InRange(largest, 0.002f, 0.02f);
        Assert.True(seen.Count > 15, "the view moves from frame to frame");

        // A paused game holds the shake where it is.
        engine.Clock.TimeScale = 0f;
        // The 30 paused frames below would use up the remaining ten if the shake ran on real time.
        var held = effects.ShakeNow;
        Run(engine, 30);
        Assert.Equal(held, effects.ShakeNow);
        engine.Clock.TimeScale = 1f;

        Run(engine, 11);
        Assert.Equal(Vector2.Zero, effects.ShakeNow);
    }

    [Fact]
    public void WeakerKick_DoesNotCutAStrongerShakeShort_ButAStrongerOneRestartsIt()
    {
        var engine = Empty();
        var effects = ViewEffects.Of(engine);
        effects.Shake(0.03f, 0.5f);
        Run(engine, 6);
        // On its own this kick would last 12 frames and be over at frame 18; the check comes at
        // frame 24, when only the first shake's 30 frames can still be running.
        effects.Shake(0.005f, 0.2f);
        // The big shake would have ended by now had the small one replaced it; it has not.
        Run(engine, 18);
        Assert.NotEqual(Vector2.Zero, effects.ShakeNow);

        // Frame 32, past the end of the strong shake.
        Run(engine, 8);
        Assert.Equal(Vector2.Zero, effects.ShakeNow);
        // The same weak kick that had to give way earlier takes hold now that nothing stronger is
        // running.
        effects.Shake(0.005f, 0.2f);
        Run(engine, 1);
        Assert.NotEqual(Vector2.Zero, effects.ShakeNow);
    }

    [Fact]
    public void Flash_FadesFromItsPeakToNothing_KeepingItsColour()
    {
        var engine = Empty();
        var effects = ViewEffects.Of(engine);
        Assert.Equal(0f, effects.FlashNow.W);
        effects.Flash(new Vector4(1f, 0.1f, 0.1f, 0.4f), 0.3f);
        Run(engine, 1);
        var first = effects.FlashNow;
        Assert.Equal((1f, 0.1f, 0.1f), (first.X, first.Y, first.Z));
        // One frame of 18 has passed, so alpha is still close to its peak of 0.4.
        Assert.InRange(first.W, 0.3f, 0.4f);
        Run(engine, 8);
        // Halfway through, it must be clearly lower than at first yet not gone.
        Assert.InRange(effects.FlashNow.W, 0.001f, first.W - 0.1f);
        Run(engine, 10);
        // Frame 19, one past the end.
        Assert.Equal(0f, effects.FlashNow.W);
    }

    [Fact]
    public void ReduceMotion_HidesWhatRuns_AndIgnoresNewKicks()
    {
        var engine = Empty();
        var effects = ViewEffects.Of(engine);
        effects.Shake(0.03f, 1f);
        effects.Flash(new Vector4(1f, 0f, 0f, 0.5f), 1f);
        Run(engine, 2);
        Assert.NotEqual(Vector2.Zero, effects.ShakeNow);

        effects.ReduceMotion = true;
        // Read without running a frame: the switch hides running effects at once.
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));
        effects.Shake(0.03f, 1f);
        effects.Flash(new Vector4(1f, 0f, 0f, 0.5f), 1f);
        Run(engine, 2);
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));

        // Switched back on, the one running before the switch shows again for the rest of its time, and no longer.
        effects.ReduceMotion = false;
        // Only four of the 60 frames have gone by, so the first shake still has time left.
        Assert.NotEqual(Vector2.Zero, effects.ShakeNow);
        Run(engine, 60);
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));
    }
}
