/*
 * Supplies the shared look and object-building helpers that scene code composes, as the rocket run
 * does for its rig, camera and lights. Palette colours feed material instances held in static
 * fields, while gem materials are made on request. Shape, Empty and Effect each create a child
 * under a given parent, following the parent into either a template or a live scene, and return it
 * so calls can be nested. The particle methods only fill in an emitter handed to them, so they can
 * be passed to Effect as its style.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>Named building blocks the scenes are assembled from: primitives with a material, templates, palettes.</summary>
public static class Parts
{
    /// <summary>
    /// Being a separate type, its colours are initialised before the material fields below first
    /// read them.
    /// </summary>
    public static class Palette
    {
        public static readonly Vector4 Hull = Rgba.Hex("#F2F0EC");
        public static readonly Vector4 HullGrey = Rgba.Hex("#C9CCD1");
        public static readonly Vector4 Dark = Rgba.Hex("#3A3C42");
        public static readonly Vector4 FactoryOrange = Rgba.Hex("#F57C1F");
        public static readonly Vector4 UpgradeBlue = Rgba.Hex("#2F7DE1");
        public static readonly Vector4 PadGrey = Rgba.Hex("#4A4C52");
        public static readonly Vector4 PumpAmber = Rgba.Hex("#FFB300");
        public static readonly Vector4 Stone = Rgba.Hex("#7D6E63");
        public static readonly Vector4 Rock = Rgba.Hex("#8A5A44");
        public static readonly Vector4 RedGem = Rgba.Hex("#E53935");
        public static readonly Vector4 YellowGem = Rgba.Hex("#FDD835");
        public static readonly Vector4 GreenGem = Rgba.Hex("#43A047");
        public static readonly Vector4 Tyre = Rgba.Hex("#2B2B30");
    }

    // Shared materials: one instance per look keeps draws batched.
    public static readonly Material Hull = Material.Lit(Palette.Hull, "hull");
    public static readonly Material HullGrey = Material.Lit(Palette.HullGrey, "hull grey");
    public static readonly Material Dark = Material.Lit(Palette.Dark, "dark");
    public static readonly Material Tyre = Material.Lit(Palette.Tyre, "tyre");
    public static readonly Material FactoryOrange = Material.Lit(Palette.FactoryOrange, "factory");
    public static readonly Material UpgradeBlue = Material.Lit(Palette.UpgradeBlue, "upgrade");
    /// <summary>
    /// OnGround changes the material it is given, so it wraps one created just for this field.
    /// </summary>
    public static readonly Material PadGrey = OnGround(Material.Lit(Palette.PadGrey, "pad"));
    public static readonly Material PumpAmber = Material.Lit(Palette.PumpAmber, "pump");
    public static readonly Material StoneMaterial = Material.Lit(Palette.Stone, "stone");
    public static readonly Material RockMaterial = Material.Lit(Palette.Rock, "rock");
    /// <summary>
    /// White leaves the texture's own colours untinted, and the scale repeats the stripes six times
    /// along one axis only.
    /// </summary>
    public static readonly Material Stripes = new() { name = "pad stripes", color = Vector4.One, texture = TextureImages.HazardStripes, textureScale = new Vector2(6f, 1f), receivesShadows = true };
    public static readonly Material Dashed = new() { name = "dashed", color = Rgba.Hex("#FFFFFF", 0.9f), texture = TextureImages.DashedOutline, unlit = true, transparent = true, doubleSided = true };
    public static readonly Material Ghost = new() { name = "ghost", color = Rgba.Hex("#BFD7FF", 0.35f), transparent = true };

    /// <summary>
    /// Every call makes a new material, so keep the result and reuse it for gems of one colour. The
    /// glow is 35% of the base colour: a channel at 1.0 emits 0.35.
    /// </summary>
    public static Material GemMaterial(Vector4 colour) => new() { name = "gem", color = colour, emissive = true, emissionColor = Rgba.Rgb(colour) * 0.35f };

    /// <summary>A primitive mesh at a local position with a local scale (its size in the parent's units).</summary>
    public static SceneObject Shape(SceneObject parent, string name, MeshKind mesh, Material material, Vector3 localPosition, Vector3 size)
    {
        // A template parent gets a template child; any other parent must already belong to a
        // scene, because its Scene is used without a null check.
        var obj = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent) : parent.Scene!.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; });
        return obj;
    }

    /// <summary>An empty object (a group, a marker, a spawn point) at a local position.</summary>
    public static SceneObject Empty(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = parent.IsTemplate ? SceneObject.CreateTemplate(name, parent) : parent.Scene!.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A particle effect object under a parent.</summary>
    public static SceneObject Effect(SceneObject parent, string name, Vector3 localPosition, Action<ParticleEmitter> style)
    {
        // Going through Empty gives effects the same choice between template and live scene.
        var obj = Empty(parent, name, localPosition);
        // The component type is inferred from the delegate, so this adds a ParticleEmitter and has
        // style set it up.
        obj.AddComponent(style);
        return obj;
    }

    // Particle looks of the base beyond the shared emitter looks.

    /// <summary>One puff of dust kicked up by a wheel.</summary>
    public static void DustPuff(ParticleEmitter e)
    {
        e.maxParticles = 8;
        e.looping = false;
        e.durationSeconds = 0.05f;
        // With no continuous rate and no looping, the burst of 6 is the whole puff, which fits
        // under the cap of 8.
        e.emissionRate = 0f;
        e.burstCount = 6;
        e.lifetimeMinSeconds = 0.4f;
        e.lifetimeMaxSeconds = 0.65f;
        e.startVelocity = new Vector3(0f, 0.6f, 0f);
        e.velocitySpread = 0.5f;
        e.drag = 2f;
        e.spawnRadius = 0.1f;
        e.startSize = 0.2f;
        e.endSize = 0.55f;
        e.startColor = new Vector4(0.74f, 0.54f, 0.42f, 0.55f);
        // Same RGB as the start colour with zero alpha, so the dust fades out without shifting
        // hue.
        e.endColor = new Vector4(0.74f, 0.54f, 0.42f, 0f);
        e.fadeInShare = 0.1f;
        e.blend = ParticleBlend.Alpha;
    }

    /// <summary>Warm sparks over a working machine.</summary>
    public static void Sparks(ParticleEmitter e)
    {
        e.maxParticles = 48;
        // At 30 a second and at most 0.8 seconds of life, about 24 sparks are alive at once, half
        // the cap of 48. Raise the cap if rate or lifetime grows past that.
        e.emissionRate = 30f;
        e.lifetimeMinSeconds = 0.4f;
        e.lifetimeMaxSeconds = 0.8f;
        e.startVelocity = new Vector3(0f, 1.8f, 0f);
        e.velocitySpread = 1.2f;
        // Against the upward 1.8, this pull tops a spark out after 0.6 seconds, about 0.54 units
        // up, before spread. Short-lived sparks die still rising and the longest-lived begin to
        // fall.
        e.gravity = new Vector3(0f, -3f, 0f);
        e.spawnRadius = 0.3f;
        e.startSize = 0.18f;
        e.endSize = 0.05f;
        e.startColor = new Vector4(1f, 0.85f, 0.4f, 1f);
        e.endColor = new Vector4(1f, 0.35f, 0.05f, 0f);
        e.fadeInShare = 0f;
        e.blend = ParticleBlend.Additive;
    }

    /// <summary>Marks a flat material lying on the ground (the ground, pads, crater floors) as showing the shadows cast on it.</summary>
    public static Material OnGround(Material material)
    {
        // Sets the flag on the instance passed in, not on a copy, so everything already sharing
        // that material is affected too.
        material.receivesShadows = true;
        return material;
    }
}
