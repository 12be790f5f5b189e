using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>The run's models and looks: the skies, the rocket, the meteors, the big meteor and the particle bursts.</summary>
public static class RunModels
{
    /// <summary>One sky per level: deep blue to violet, teal to indigo, dusk orange to purple, black with stars.</summary>
    /// <remarks>The camera looks up the climb, so each gradient starts well above the horizon to span the view.</remarks>
    public static readonly SkyMaterial[] Skies =
    [
        new() { name = "deep blue", bottomColor = new(0.46f, 0.27f, 0.68f), topColor = new(0.04f, 0.07f, 0.30f), horizon = 0.45f, gradientPower = 0.9f, stars = true, starDensity = 0.03f, starBrightness = 0.5f },
        new() { name = "teal", bottomColor = new(0.10f, 0.56f, 0.60f), topColor = new(0.13f, 0.10f, 0.40f), horizon = 0.45f, gradientPower = 0.9f, stars = true, starDensity = 0.03f, starBrightness = 0.45f },
        new() { name = "dusk", bottomColor = new(0.96f, 0.55f, 0.30f), topColor = new(0.30f, 0.12f, 0.42f), horizon = 0.45f, gradientPower = 0.8f },
        new() { name = "night", bottomColor = new(0.09f, 0.07f, 0.16f), topColor = new(0.01f, 0.01f, 0.03f), horizon = 0.45f, gradientPower = 1f, stars = true, starDensity = 0.1f, starBrightness = 1f },
    ];

    /// <summary>Rock and crystal colours of a red, a yellow and a green meteor.</summary>
    private static readonly (Vector4 Rock, GemLook Gem)[] MeteorColours =
    [
        (Rgba.Hex("#A5473A"), GemLooks.Red),
        (Rgba.Hex("#B0892E"), GemLooks.Yellow),
        (Rgba.Hex("#3F7A45"), GemLooks.Green),
    ];

    private static readonly Material DrillMetal = Material.Lit(Rgba.Hex("#9AA3AD"), "drill");
    private static readonly Material Window = new() { name = "window", color = Rgba.Hex("#1E3A5F"), emissive = true, emissionColor = new Vector3(0.15f, 0.35f, 0.6f) };
    private static readonly Material BigRock = Material.Lit(Rgba.Hex("#2E2A33"), "big meteor");
    private static readonly Material BigCore = new() { name = "big meteor core", color = Rgba.Hex("#FF7A1A"), emissive = true, emissionColor = new Vector3(1f, 0.45f, 0.1f) };

    internal sealed record TemplateParts(SceneObject[] Meteors, SceneObject[] Breaks, SceneObject Debris, SceneObject DrillHit, SceneObject BigExplosion);

    internal static TemplateParts Templates() => new(
        [Meteor("RedMeteor", Run.Meteor.MeteorClass.Red), Meteor("YellowMeteor", Run.Meteor.MeteorClass.Yellow), Meteor("GreenMeteor", Run.Meteor.MeteorClass.Green)],
        [Break("RedBreak", Parts.Palette.RedGem), Break("YellowBreak", Parts.Palette.YellowGem), Break("GreenBreak", Parts.Palette.GreenGem)],
        Burst("Debris", Debris),
        Burst("DrillHit", Sparks),
        Burst("Explosion", BigBang, Rgba.Hex("#FFD9A0", 0.9f), 1.6f, 1f));

    /// <summary>The rocket body: a white hull with an orange drill nose and fins; its origin is the nozzle's top, the tip 5.2 above.</summary>
    internal static SceneObject RocketModel(SceneObject parent, string name, out SceneObject exhaust)
    {
        var rocket = Parts.Empty(parent, name, Vector3.Zero);
        Parts.Shape(rocket, "Nozzle", MeshKind.Cylinder, Parts.Dark, new Vector3(0f, -0.15f, 0f), new Vector3(0.75f, 0.4f, 0.75f));
        Parts.Shape(rocket, "Hull", MeshKind.Cylinder, Parts.Hull, new Vector3(0f, 1.7f, 0f), new Vector3(1.2f, 3.4f, 1.2f));
        Parts.Shape(rocket, "Band", MeshKind.Cylinder, Parts.UpgradeBlue, new Vector3(0f, 2.6f, 0f), new Vector3(1.26f, 0.3f, 1.26f));
        Parts.Shape(rocket, "Window", MeshKind.Sphere, Window, new Vector3(0f, 1.9f, -0.56f), new Vector3(0.5f, 0.5f, 0.2f));
        for (int i = 0; i < 3; i++)
        {
            var fin = Parts.Shape(rocket, $"Fin{i + 1}", MeshKind.Cube, Parts.FactoryOrange, Vector3.Zero, new Vector3(0.12f, 1.1f, 0.75f));
            var turn = EulerMath.FromEuler(0f, 60f + i * 120f, 0f);
            fin.Transform.LocalRotation = turn;
            fin.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.45f, 0.75f), turn);
        }
        var drill = Parts.Empty(rocket, "Drill", new Vector3(0f, 4.3f, 0f));
        Parts.Shape(drill, "Cone", MeshKind.Cone, DrillMetal, Vector3.Zero, new Vector3(1.15f, 1.8f, 1.15f));
        Parts.Shape(drill, "Thread1", MeshKind.Torus, Parts.FactoryOrange, new Vector3(0f, -0.45f, 0f), new Vector3(0.95f, 0.5f, 0.95f));
        Parts.Shape(drill, "Thread2", MeshKind.Torus, Parts.FactoryOrange, new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.4f, 0.6f));
        drill.AddComponent<Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 540f, 0f));
        exhaust = Parts.Effect(rocket, "RocketFx", new Vector3(0f, -0.45f, 0f), Exhaust);
        return rocket;
    }

    /// <summary>
    /// A meteor template: a spinning cluster of pieces in its class colour, lumps of rock and bright crystals, on a body of
    /// its own that carries their spheres once opened. Every direct child is a piece.
    /// </summary>
    private static SceneObject Meteor(string name, Meteor.MeteorClass meteorClass)
    {
        var meteor = SceneObject.CreateTemplate(name);
        meteor.Tag = Tags.Asteroid;
        meteor.AddComponent<Meteor>(a => a.Class = meteorClass);
        meteor.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        meteor.AddComponent<SphereCollider>(s => s.radius = RocketRunScene.MeteorRadius);

        var (rockColour, gemLook) = MeteorColours[(int)meteorClass];
        var rock = Material.Lit(rockColour, name + " rock");
        var gem = Parts.GemMaterial(gemLook.Colour);
        int pieces = RocketRunScene.MeteorPieces[(int)meteorClass];
        for (int i = 0; i < pieces; i++)
        {
            // Spread evenly over a sphere (golden-angle spiral), two shells deep.
            float k = (i + 0.5f) / pieces;
            float theta = MathF.Acos(1f - 2f * k);
            float phi = i * 2.39996f;
            float r = i % 2 == 0 ? 1.1f : 0.7f;
            var at = r * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            bool crystal = i % 3 == 1;
            var piece = crystal
                ? Parts.Shape(meteor, "Crystal", gemLook.Mesh, gem, at, new Vector3(0.56f, 0.9f, 0.56f))
                : Parts.Shape(meteor, "Rock", MeshKind.Sphere, rock, at, new Vector3(1f, 0.82f, 0.92f));
            piece.Tag = Tags.Stone;
            piece.Transform.LocalEulerAngles = new Vector3(i * 47f, i * 71f, i * 23f);
            piece.AddComponent<MeteorPiece>();
        }
        return meteor;
    }

    /// <summary>The big meteor: dark lumps round a glowing core, whose light shows through the cracks between them.</summary>
    internal static SceneObject BigMeteor(SceneObject root, Vector3 at)
    {
        var big = Parts.Empty(root, "BigAsteroid", at);
        big.Tag = Tags.BigAsteroid;
        big.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.radius = RocketRunScene.BigMeteorCatchRadius; });
        big.AddComponent<BigMeteor>(b => { b.BurstRadius = RocketRunScene.BigBurstRadius; b.BurstForce = RocketRunScene.BigBurstForce; });
        Parts.Shape(big, "Core", MeshKind.Sphere, BigCore, Vector3.Zero, new Vector3(RocketRunScene.BigMeteorRadius * 1.5f));
        const int lumps = 22;
        for (int i = 0; i < lumps; i++)
        {
            float k = (i + 0.5f) / lumps;
            float theta = MathF.Acos(1f - 2f * k);
            float phi = i * 2.39996f;
            var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            float size = RocketRunScene.BigMeteorRadius * (0.62f + 0.12f * MathF.Abs(MathF.Sin(i * 1.7f)));
            var lump = Parts.Shape(big, "Lump", i % 4 == 0 ? MeshKind.Cube : MeshKind.Sphere, BigRock, dir * RocketRunScene.BigMeteorRadius * 0.62f, new Vector3(size, size * 0.8f, size * 0.9f));
            lump.Transform.LocalEulerAngles = new Vector3(i * 37f, i * 59f, i * 13f);
        }
        return big;
    }

    /// <summary>A one-shot effect template: a burst of particles, optionally with a glowing flash sphere.</summary>
    private static SceneObject Burst(string name, Action<ParticleEmitter> look, Vector4? flashColour = null, float flashSize = 1f, float flashSeconds = 0.45f)
    {
        var effect = SceneObject.CreateTemplate(name);
        Parts.Effect(effect, "Particles", Vector3.Zero, look);
        MeshRenderer? flash = null;
        if (flashColour is { } colour)
        {
            flash = Parts.Shape(effect, "Flash", MeshKind.Sphere, Material.Glow(colour, name + " flash"), Vector3.Zero, new Vector3(flashSize)).GetComponent<MeshRenderer>();
        }
        effect.AddComponent<BurstEffect>(b => { b.Flash = flash; b.FlashSeconds = flashSeconds; });
        return effect;
    }

    /// <summary>A piece breaking: sparks and a flash in its meteor's colour. Built for a copy at scale 0.3.</summary>
    private static SceneObject Break(string name, Vector4 colour) => Burst(name, e =>
    {
        OneShot(e, 26, 0.45f, 0.85f);
        e.velocitySpread = 16f;
        e.drag = 2f;
        e.startSize = 2.2f;
        e.endSize = 0.4f;
        e.startColor = Rgba.WithAlpha(Vector4.Lerp(colour, Vector4.One, 0.35f), 1f);
        e.endColor = Rgba.WithAlpha(colour, 0f);
        e.blend = ParticleBlend.Additive;
    }, Rgba.WithAlpha(colour, 0.8f), 3.5f, 0.3f);

    // ---- particle looks ----

    private static void OneShot(ParticleEmitter e, int count, float lifeMin, float lifeMax)
    {
        e.maxParticles = count + 4;
        e.playOnStart = false;
        e.looping = false;
        e.durationSeconds = 0.05f;
        e.emissionRate = 0f;
        e.burstCount = count;
        e.lifetimeMinSeconds = lifeMin;
        e.lifetimeMaxSeconds = lifeMax;
        e.startVelocity = Vector3.Zero;
        e.fadeInShare = 0f;
    }

    /// <summary>Rock dust of a drill cycle or a broken piece. Built for copies at scale 0.035 and 0.07.</summary>
    private static void Debris(ParticleEmitter e)
    {
        OneShot(e, 12, 0.45f, 0.8f);
        e.velocitySpread = 60f;
        e.drag = 2.5f;
        e.gravity = new Vector3(0f, -40f, 0f);
        e.startSize = 9f;
        e.endSize = 3f;
        e.startColor = Rgba.Hex("#9C8A7C", 0.9f);
        e.endColor = Rgba.Hex("#6E5F55", 0f);
        e.blend = ParticleBlend.Alpha;
    }

    /// <summary>Hot sparks at the drill tip, at scale 1.</summary>
    private static void Sparks(ParticleEmitter e)
    {
        OneShot(e, 10, 0.18f, 0.35f);
        e.velocitySpread = 5f;
        e.startSize = 0.3f;
        e.endSize = 0.05f;
        e.startColor = new Vector4(1f, 0.96f, 0.7f, 1f);
        e.endColor = new Vector4(1f, 0.45f, 0.1f, 0f);
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>A large explosion, built for copies at scale 10 (the rocket) and 150 (the big meteor).</summary>
    private static void BigBang(ParticleEmitter e)
    {
        OneShot(e, 70, 0.9f, 1.6f);
        e.velocitySpread = 2f;
        e.drag = 1.5f;
        e.startSize = 0.45f;
        e.endSize = 0.12f;
        e.startColor = new Vector4(1f, 0.95f, 0.7f, 1f);
        e.endColor = new Vector4(0.9f, 0.2f, 0.05f, 0f);
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>The rocket's exhaust flame, shown while playing.</summary>
    private static void Exhaust(ParticleEmitter e)
    {
        e.maxParticles = 140;
        e.emissionRate = 110f;
        e.lifetimeMinSeconds = 0.3f;
        e.lifetimeMaxSeconds = 0.55f;
        e.startVelocity = new Vector3(0f, -7f, 0f);
        e.velocitySpread = 0.9f;
        e.spawnRadius = 0.15f;
        e.startSize = 1f;
        e.endSize = 0.2f;
        e.startColor = new Vector4(1f, 0.93f, 0.6f, 1f);
        e.endColor = new Vector4(1f, 0.3f, 0.05f, 0f);
        e.fadeInShare = 0.05f;
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>Streaks of thin air rushing past the climbing rocket, shown while playing.</summary>
    internal static void Wind(ParticleEmitter e)
    {
        e.maxParticles = 120;
        e.emissionRate = 70f;
        e.lifetimeMinSeconds = 0.5f;
        e.lifetimeMaxSeconds = 0.8f;
        e.startVelocity = new Vector3(0f, -45f, 0f);
        e.velocitySpread = 3f;
        e.spawnRadius = 12f;
        e.startSize = 0.35f;
        e.endSize = 0.1f;
        e.sizeVariation = 0.5f;
        e.startColor = new Vector4(1f, 1f, 1f, 0.7f);
        e.endColor = new Vector4(0.8f, 0.9f, 1f, 0f);
        e.fadeInShare = 0.2f;
        e.blend = ParticleBlend.Additive;
    }
}
