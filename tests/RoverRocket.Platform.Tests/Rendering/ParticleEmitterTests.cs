/*
 * Runs a ParticleEmitter in a small test world and checks how many particles live, where they are
 * and how they look. Each test gets its own world and emitter from the Emitter helper, advances it
 * with world.Run at 60 frames to the second, then reads the emitter. Size and colour are computed
 * from hand-made particles instead, and the allocation test calls Simulate directly. Rates, bursts
 * and lifetimes are chosen so that only the effect under test changes the result.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (World World, ParticleEmitter Emitter) Emitter(Action<ParticleEmitter> setup)
    {
        // Filled in by the build callback during Load, so the tuple may only be returned after
        // Load has run.
        ParticleEmitter emitter = null!;
        var world = new World();
        world.Add(0, scene => emitter = scene.CreateObject("fx").AddComponent(setup));
        world.Load();
        return (world, emitter);
    }

    [Theory]
    [InlineData(10, 64, 10)]
    [InlineData(100, 16, 16)]
    [InlineData(0, 8, 0)]
    public void Play_EmitsTheBurst_CappedByThePool(int burst, int pool, int expected)
    {
        // With no steady rate and a five-second life, the burst alone decides the count after one
        // frame: 100 asked of a pool of 16 leaves 16.
        var (world, e) = Emitter(x => { x.burstCount = burst; x.maxParticles = pool; x.emissionRate = 0f; x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 5f; });

        world.Run(1);

        Assert.Equal(expected, e.AliveCount);
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(30f, 0.5, 15)]
    [InlineData(2.5f, 2.0, 5)]
    public void Rate_EmitsThatManyPerSecond(float rate, double seconds, int expected)
    {
        var (world, e) = Emitter(x => { x.emissionRate = rate; x.maxParticles = 256; x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 100f; });

        // Seconds become whole frames: 0.5 gives 30 and 2.0 gives 120. The 100-second life keeps
        // early particles in the count.
        world.Run((int)Math.Round(seconds * 60));

        // One short is accepted, one over is not: 2.5 a second for 2 seconds may show 4 or 5,
        // never 6.
        Assert.InRange(e.AliveCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLife_AndAStoppedEmitterEmptiesOut()
    {
        var (world, e) = Emitter(x => { x.emissionRate = 20f; x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 0.5f; });
        world.Run(60);
        // Twenty a second, each living half a second, settles at about ten alive; 60 frames is
        // twice that life, so deaths are already balancing births.
        Assert.InRange(e.AliveCount, 9, 11);

        e.Stop();
        // Half a second is 30 frames, and one more outlasts even a particle born in the last frame
        // before Stop.
        world.Run(31);

        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void OneShot_StopsAfterItsDuration()
    {
        // Half a second at ten a second emits about five, and their ten-second life outlasts the
        // two-second run, so the alive count equals the number emitted.
        var (world, e) = Emitter(x => { x.looping = false; x.durationSeconds = 0.5f; x.emissionRate = 10f; x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 10f; });

        world.Run(120);

        Assert.False(e.IsPlaying);
        Assert.InRange(e.AliveCount, 4, 6);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndWorldSpaceParticlesStayWhenTheEmitterMoves()
    {
        var (world, e) = Emitter(x =>
        {
            x.emissionRate = 0f;
            x.burstCount = 4;
            x.velocitySpread = 0f;
            x.startVelocity = Vector3.Zero;
            x.gravity = new Vector3(0f, -10f, 0f);
            x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 10f;
        });
        // The burst must happen at the origin before the emitter moves, or the X check below would
        // prove nothing.
        world.Run(1);
        e.Transform.Position = new Vector3(100f, 0f, 0f);

        world.Run(60);

        foreach (var p in e.Particles)
        {
            var at = e.WorldPosition(p);
            // Falling from rest for about a second covers half of 10, so Y is near -5; the margin
            // leaves room for stepwise integration.
            Assert.InRange(at.Y, -6f, -4f);
            Assert.Equal(0f, at.X, 3);
        }
    }

    [Fact]
    public void LocalSpaceParticles_MoveWithTheEmitter()
    {
        var (world, e) = Emitter(x => { x.worldSpace = false; x.emissionRate = 0f; x.burstCount = 3; x.velocitySpread = 0f; x.startVelocity = Vector3.Zero; x.lifetimeMinSeconds = x.lifetimeMaxSeconds = 10f; });
        world.Run(1);

        // Moved after the burst, so particles that kept their birth position would be left at the
        // origin.
        e.Transform.Position = new Vector3(5f, 1f, 2f);
        world.Run(1);

        foreach (var p in e.Particles)
        {
            Assert.True(Vector3.Distance(new Vector3(5f, 1f, 2f), e.WorldPosition(p)) < 1e-4f);
        }
    }

    [Fact]
    public void SizeAndColour_BlendFromBirthToDeath_FadingIn()
    {
        var (_, e) = Emitter(x => { x.startSize = 1f; x.endSize = 3f; x.sizeVariation = 0f; x.startColor = new Vector4(1f, 0f, 0f, 1f); x.endColor = new Vector4(0f, 0f, 1f, 0f); x.fadeInShare = 0.2f; });
        var born = new Particle { LifetimeSeconds = 2f, AgeSeconds = 0.2f };
        var half = new Particle { LifetimeSeconds = 2f, AgeSeconds = 1f };

        // Halfway through life the size is 1 + (3 - 1) * 0.5 = 2, and the 20% fade-in is over, so
        // alpha is simply halfway from 1 to 0.
        Assert.Equal(2f, e.SizeOf(half), 4);
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 0.5f), e.ColorOf(half));
        // A tenth of the way through a 20% fade-in: half faded in, of an alpha already down to 0.9.
        Assert.Equal(0.45f, e.ColorOf(born).W, 4);
    }

    [Fact]
    public void Runs_RepeatExactly_FromTheSameSeed()
    {
        Vector3[] Positions()
        {
            var (world, e) = Emitter(x => { x.seed = 42; x.emissionRate = 40f; x.velocitySpread = 3f; x.spawnRadius = 1f; x.lifetimeMinSeconds = 0.5f; x.lifetimeMaxSeconds = 2f; });
            // A second and a half is longer than the shortest life of 0.5, so the replay can cover
            // deaths as well as births.
            world.Run(90);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Positions();
        var second = Positions();

        Assert.NotEmpty(first);
        // Compared without tolerance: each call builds a fresh world, so the seed has to fix every
        // random draw.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Simulate_AllocatesNothing()
    {
        var (world, e) = Emitter(x => { x.emissionRate = 200f; x.maxParticles = 128; x.lifetimeMinSeconds = 0.2f; x.lifetimeMaxSeconds = 0.6f; });
        world.Run(5);
        // Long enough for the pool to fill and particles to die and respawn before measuring.
        for (int i = 0; i < 200; i++)
        {
            // Called directly rather than through world.Run, so the measurement takes in the
            // emitter's work and not the rest of a frame.
            e.Simulate(1f / 60f);
        }

        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            e.Simulate(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
