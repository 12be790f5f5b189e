using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Adds light: glows, sparks, flames.</summary>
    Additive,
    /// <summary>Covers by alpha: dust, smoke.</summary>
    Alpha,
}

/// <summary>One live particle. Position and velocity are world space, or local to the emitter when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float AgeSeconds;

    public float LifetimeSeconds;

    /// <summary>A per-particle random in 0..1 for size variety.</summary>
    public float Variation;

    /// <summary>Age as a share of the lifetime, 0..1.</summary>
    public readonly float Life => LifetimeSeconds <= 0f ? 1f : Math.Clamp(AgeSeconds / LifetimeSeconds, 0f, 1f);
}

/// <summary>
/// Emits camera-facing soft sprites: a steady rate, bursts, or both. The pool of <see cref="maxParticles"/> is made once
/// when the emitter is created; emitting past it drops the new particles. Simulated after the frame's callbacks and
/// tweens, so it follows an emitter that moved this frame. Uses its own random numbers, so effects never change the game's.
/// </summary>
public sealed class ParticleEmitter : Component, IRenderSlot
{
    /// <summary>Pool size, fixed once the emitter is created.</summary>
    public int maxParticles = 64;

    /// <summary>Starts emitting when created; otherwise call <see cref="Play"/>.</summary>
    public bool playOnStart = true;

    /// <summary>Keeps emitting at <see cref="emissionRate"/> until stopped; otherwise stops after <see cref="durationSeconds"/>.</summary>
    public bool looping = true;

    /// <summary>How long one play lasts when not looping, in seconds.</summary>
    public float durationSeconds = 1f;

    /// <summary>Particles emitted per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once each time it starts playing.</summary>
    public int burstCount;

    /// <summary>Lifetime range of a particle, in seconds.</summary>
    public float lifetimeMinSeconds = 1f;

    public float lifetimeMaxSeconds = 1f;

    /// <summary>Starting velocity in units per second, along the emitter's axes.</summary>
    public Vector3 startVelocity = new(0f, 1f, 0f);

    /// <summary>Random speed added in any direction, up to this many units per second.</summary>
    public float velocitySpread = 0.5f;

    /// <summary>Particles start anywhere within this radius of the emitter, in world units.</summary>
    public float spawnRadius;

    /// <summary>Acceleration in world units per second squared (negative Y falls).</summary>
    public Vector3 gravity;

    /// <summary>Share of velocity lost per second, 0 (none) and up.</summary>
    public float drag;

    /// <summary>Sprite width at birth and at death, in world units.</summary>
    public float startSize = 0.3f;

    public float endSize = 0.1f;

    /// <summary>Random share (0..1) taken off a particle's size, for variety.</summary>
    public float sizeVariation = 0.3f;

    /// <summary>Colour at birth and at death (RGBA, 0..1), blended in between.</summary>
    public Vector4 startColor = Vector4.One;

    public Vector4 endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Share of the lifetime (0..1) over which a new particle fades in from clear, so it never pops.</summary>
    public float fadeInShare = 0.1f;

    /// <summary>Particles keep their world place when the emitter moves (trails); otherwise they move with it.</summary>
    public bool worldSpace = true;

    public ParticleBlend blend = ParticleBlend.Additive;

    /// <summary>Sprite texture name (<see cref="TextureImages"/>).</summary>
    public string texture = TextureImages.SoftDot;

    /// <summary>Seed of this emitter's random numbers; 0 takes one from the game's random when created.</summary>
    public ulong seed;

    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private float emitDebt;
    private float playedSeconds;
    private GameRandom? random;

    int IRenderSlot.Slot { get; set; } = -1;

    public bool IsPlaying { get; private set; }

    /// <summary>Number of live particles; they sit at the front of <see cref="Particles"/>.</summary>
    public int AliveCount => alive;

    /// <summary>The live particles, valid until the next frame's simulation.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>Starts playing: emits the burst, then the steady rate.</summary>
    public void Play()
    {
        EnsurePool();
        IsPlaying = true;
        playedSeconds = 0f;
        emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Burst(int count)
    {
        EnsurePool();
        Emit(count);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>Size of a particle now, in world units.</summary>
    public float SizeOf(in Particle p) => EulerMath.Lerp(startSize, endSize, p.Life) * (1f - sizeVariation * p.Variation);

    /// <summary>Colour of a particle now (RGBA), faded in over the first <see cref="fadeInShare"/> of its life.</summary>
    public Vector4 ColorOf(in Particle p)
    {
        float life = p.Life;
        var c = Vector4.Lerp(startColor, endColor, life);
        if (fadeInShare > 0f && life < fadeInShare)
        {
            c.W *= life / fadeInShare;
        }
        return c;
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Advances the simulation by <paramref name="seconds"/>; the frame loop calls it with the scaled frame time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        var accel = worldSpace ? gravity : Transform.InverseTransformDirection(gravity);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * seconds) : 1f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            p.AgeSeconds += seconds;
            if (p.AgeSeconds >= p.LifetimeSeconds)
            {
                // Keep the live ones packed at the front.
                pool[i] = pool[--alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + accel * seconds) * keep;
            p.Position += p.Velocity * seconds;
        }
        if (!IsPlaying)
        {
            return;
        }
        playedSeconds += seconds;
        emitDebt += emissionRate * seconds;
        int due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
        if (!looping && playedSeconds >= durationSeconds)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnCreate()
    {
        EnsurePool();
    }

    protected internal override void OnStart()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected internal override void OnAfterFrame() => Simulate(Time.DeltaSeconds);

    protected internal override void OnEnabled() => Renderables.Of(Object.Scene!).Emitters.Add(this);

    protected internal override void OnDisabled() => Renderables.Of(Object.Scene!).Emitters.Remove(this);

    private void EnsurePool()
    {
        if (pool.Length != Math.Max(0, maxParticles) && alive == 0)
        {
            pool = new Particle[Math.Max(0, maxParticles)];
        }
        if (random is null)
        {
            ulong s = seed != 0 ? seed : (Object?.Scene is { } scene ? scene.Engine.Random.NextUInt() | 1UL : 1UL);
            random = new GameRandom(s);
        }
    }

    private void Emit(int count)
    {
        var rng = random!;
        var origin = worldSpace ? Transform.Position : Vector3.Zero;
        var velocity = worldSpace ? Transform.TransformDirection(startVelocity) : startVelocity;
        for (int n = 0; n < count && alive < pool.Length; n++)
        {
            ref var p = ref pool[alive++];
            p.Position = spawnRadius > 0f ? origin + rng.InsideUnitSphere() * spawnRadius : origin;
            p.Velocity = velocity + (velocitySpread > 0f ? rng.InsideUnitSphere() * velocitySpread : Vector3.Zero);
            p.AgeSeconds = 0f;
            p.LifetimeSeconds = rng.Range(lifetimeMinSeconds, MathF.Max(lifetimeMinSeconds, lifetimeMaxSeconds));
            p.Variation = rng.Value;
        }
    }
}
