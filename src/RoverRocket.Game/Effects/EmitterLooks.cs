/*
 * Writes preset values straight into the fields of an emitter the caller owns; nothing is returned
 * or kept here. Each method sets only part of the emitter, so fields it leaves out, such as drag
 * in the flame, hold whatever they had before. Adjustments must come after the preset, which
 * overwrites them otherwise, and before a BurstEffect records the sizes and velocities it scales.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Effects;

/// <summary>This game's particle looks: emitter settings that read well from primitives; apply one and adjust what differs.</summary>
public static class EmitterLooks
{
    /// <summary>A rocket flame or exhaust pointing down.</summary>
    public static void Flame(ParticleEmitter e)
    {
        // The cap leaves headroom: 70 particles a second living at most 0.5 s makes about 35 alive
        // at once.
        e.maxParticles = 96;
        e.emissionRate = 70f;
        e.lifetimeMinSeconds = 0.25f;
        e.lifetimeMaxSeconds = 0.5f;
        e.startVelocity = new Vector3(0f, -3.2f, 0f);
        e.velocitySpread = 0.5f;
        e.startSize = 0.6f;
        e.endSize = 0.15f;
        e.startColor = new Vector4(1f, 0.93f, 0.6f, 1f);
        e.endColor = new Vector4(1f, 0.25f, 0.05f, 0f);
        e.fadeInShare = 0.05f;
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>A soft puff of ground dust.</summary>
    public static void Dust(ParticleEmitter e)
    {
        e.maxParticles = 48;
        e.emissionRate = 9f;
        e.lifetimeMinSeconds = 1f;
        e.lifetimeMaxSeconds = 1.6f;
        e.startVelocity = new Vector3(0f, 0.5f, -0.4f);
        e.velocitySpread = 0.5f;
        e.drag = 1.2f;
        e.spawnRadius = 0.2f;
        e.startSize = 0.45f;
        e.endSize = 1.3f;
        // Start and end share one colour, so only the alpha falls while the puff grows.
        e.startColor = new Vector4(0.72f, 0.52f, 0.40f, 0.55f);
        e.endColor = new Vector4(0.72f, 0.52f, 0.40f, 0f);
        e.fadeInShare = 0.2f;
        e.blend = ParticleBlend.Alpha;
    }

    /// <summary>A one-off explosion burst.</summary>
    public static void Burst(ParticleEmitter e)
    {
        e.maxParticles = 90;
        e.looping = false;
        // With a longest life of 1 s, this makes BurstEffect.LifetimeSeconds at least 1.05 s.
        e.durationSeconds = 0.05f;
        // No steady emission: the particles come from the burst count, which must fit under the
        // cap.
        e.emissionRate = 0f;
        e.burstCount = 80;
        e.lifetimeMinSeconds = 0.5f;
        e.lifetimeMaxSeconds = 1f;
        e.startVelocity = Vector3.Zero;
        e.velocitySpread = 5f;
        e.drag = 2.5f;
        e.gravity = new Vector3(0f, -2f, 0f);
        e.startSize = 0.7f;
        e.endSize = 0.15f;
        e.startColor = new Vector4(1f, 0.8f, 0.4f, 0.8f);
        e.endColor = new Vector4(0.8f, 0.15f, 0.05f, 0f);
        e.fadeInShare = 0f;
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>A slow additive glow halo in a colour.</summary>
    public static void Halo(ParticleEmitter e, Vector4 color)
    {
        e.maxParticles = 8;
        // One particle every 0.4 s, each living exactly 1.6 s, keeps about four overlapping, so
        // the glow has no gaps.
        e.emissionRate = 2.5f;
        e.burstCount = 1;
        e.lifetimeMinSeconds = 1.6f;
        e.lifetimeMaxSeconds = 1.6f;
        e.startVelocity = Vector3.Zero;
        e.velocitySpread = 0f;
        e.startSize = 1.1f;
        e.endSize = 1.9f;
        e.sizeVariation = 0f;
        e.startColor = Rgba.WithAlpha(color, 0.55f);
        e.endColor = Rgba.WithAlpha(color, 0f);
        e.fadeInShare = 0.35f;
        e.worldSpace = false;
        e.blend = ParticleBlend.Additive;
    }
}
