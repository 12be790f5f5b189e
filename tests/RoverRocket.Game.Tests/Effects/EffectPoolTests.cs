/*
 * Plays a burst effect through EffectPool in a small engine whose frames are stepped by hand at 60
 * a second. Scene builds the engine and its only scene, with or without a pool in it, and Sparks
 * builds the template to play. With a pool, a finished effect is hidden and the same object serves
 * the next play; without one, the copy is destroyed. Each wait is a frame count chosen to fall
 * just inside or just outside the effect's lifetime.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Effects;

public sealed class EffectPoolTests
{
    private static (Engine Engine, Scene Scene) Scene(bool withPool)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Fx", scene =>
        {
            if (withPool)
            {
                scene.CreateObject("Pool").AddComponent<EffectPool>();
            }
        });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true });
        var loaded = engine.Scenes.Load(0);
        engine.RunFrame(1.0 / 60);
        return (engine, loaded);
    }

    private static SceneObject Sparks()
    {
        var effect = SceneObject.CreateTemplate("Sparks");
        // The emitter sits on a child of the effect, so the test finds it with
        // GetComponentInChildren.
        var particles = SceneObject.CreateTemplate("Particles", effect);
        particles.AddComponent<ParticleEmitter>(e =>
        {
            e.playOnStart = false;
            e.looping = false;
            e.durationSeconds = 0.05f;
            // Rate 0 with a burst of 5 makes AliveCount exactly 5 after a play, whatever the frame
            // timing.
            e.emissionRate = 0f;
            e.burstCount = 5;
            // Equal limits take chance out of the lifetime, so the moment the last particle dies
            // is known.
            e.lifetimeMinSeconds = 0.5f;
            e.lifetimeMaxSeconds = 0.5f;
            e.startSize = 2f;
            e.velocitySpread = 10f;
        });
        effect.AddComponent<BurstEffect>();
        return effect;
    }

    [Fact]
    public void PooledEffect_BurstsSizedByItsScale_HidesWhenDone_AndIsShownAgainNextTime()
    {
        var (engine, scene) = Scene(withPool: true);
        var template = Sparks();

        var first = EffectPool.Play(scene, template, new Vector3(1f, 2f, 3f), 0.5f, EffectPool.OwnLifetime);
        var emitter = first.GetComponentInChildren<ParticleEmitter>()!;
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(5, emitter.AliveCount);
        // Scale 0.5 turns the template's size 2 into 1 and its spread 10 into 5.
        Assert.Equal(1f, emitter.startSize);
        Assert.Equal(5f, emitter.velocitySpread);

        // 40 frames are 0.67 s, longer than the 0.05 s duration plus the 0.5 s particle lifetime.
        for (int i = 0; i < 40; i++)
        {
            engine.RunFrame(1.0 / 60);
        }
        Assert.False(first.ActiveSelf);

        var second = EffectPool.Play(scene, template, Vector3.Zero, 2f, EffectPool.OwnLifetime);
        Assert.Same(first, second);
        // The scale applies to the template's size: 2 × 2 = 4. Scaling the size left by the first
        // play would give 1 × 2 = 2.
        Assert.Equal(4f, emitter.startSize);
        Assert.Equal(5, emitter.AliveCount);
    }

    [Fact]
    public void UnderAParent_TheEffectFollowsIt_ForTheGivenLifetime()
    {
        var (engine, scene) = Scene(withPool: true);
        var holder = scene.CreateObject("Tip");
        holder.Transform.Position = new Vector3(0f, 5f, 0f);

        var effect = EffectPool.Play(scene, Sparks(), holder.Transform, 1f, 1.3f);
        holder.Transform.Position = new Vector3(0f, 9f, 0f);
        Assert.Equal(new Vector3(0f, 9f, 0f), effect.Transform.Position);

        // 70 frames are 1.17 s, inside the 1.3 s asked for, although the particles need only 0.55
        // s. The 12 that follow make 1.37 s, past the end.
        for (int i = 0; i < 70; i++)
        {
            engine.RunFrame(1.0 / 60);
        }
        Assert.True(effect.ActiveSelf);
        for (int i = 0; i < 12; i++)
        {
            engine.RunFrame(1.0 / 60);
        }
        Assert.False(effect.ActiveSelf);
        // Being hidden also takes the effect out from under the holder.
        Assert.NotSame(holder, effect.Parent);
    }

    [Fact]
    public void WithoutAPool_TheEffectIsAPlainCopy_DestroyedWhenDone()
    {
        var (engine, scene) = Scene(withPool: false);

        var effect = EffectPool.Play(scene, Sparks(), Vector3.Zero, 1f, 0.2f);
        Assert.True(effect.ActiveSelf);
        // 15 frames are 0.25 s, just past the 0.2 s lifetime.
        for (int i = 0; i < 15; i++)
        {
            engine.RunFrame(1.0 / 60);
        }

        Assert.False(effect.IsAlive());
    }
}
