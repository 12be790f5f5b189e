/*
 * Assembles a small outdoor scene entirely from code, with fixed numbers and no randomness, so
 * each build gives the same layout. DemoScene3D.Build sets up camera, sun, fog and sky, then adds
 * the ground and the props under one root object. Shape creates the mesh objects, and Gem and
 * RockRim build on it for the repeated pieces. After the build, movement comes from components:
 * particle emitters, the scrolling guide line, DemoSpin on the ring and gems, and DemoReplay
 * restarting the explosion.
 */
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Dev.Demo;

/// <summary>
/// A showcase of everything the 3D renderer draws, for tests and for looking at: every primitive lit by a warm sun on a
/// rust plain, gems with glow halos, a crawling guide line to a dashed floor marker, a rocket with an exhaust flame,
/// wheel dust, a repeating explosion, and a gradient sky. Not one of the game's scenes.
/// </summary>
public static class DemoScene3D
{
    // Designer values, gathered here like a level file.
    public static readonly Vector4 Ground = Rgba.Hex("#C8643C");
    public static readonly Vector4 Hull = Rgba.Hex("#F2F0EC");
    public static readonly Vector4 HullGrey = Rgba.Hex("#C9CCD1");
    public static readonly Vector4 FactoryOrange = Rgba.Hex("#F57C1F");
    public static readonly Vector4 UpgradeBlue = Rgba.Hex("#2F7DE1");
    public static readonly Vector4 PadGrey = Rgba.Hex("#4A4C52");
    public static readonly Vector4 PumpAmber = Rgba.Hex("#FFB300");
    public static readonly Vector4 Stone = Rgba.Hex("#7D6E63");
    /// <summary>
    /// Gem uses its colour three times: for the surface, for a quarter-strength emission and for
    /// the halo.
    /// </summary>
    public static readonly Vector4 RedGem = Rgba.Hex("#E53935");
    public static readonly Vector4 YellowGem = Rgba.Hex("#FDD835");
    public static readonly Vector4 GreenGem = Rgba.Hex("#43A047");

    /// <summary>Where the demo camera sits and how it is turned (degrees), looking over the scene to the horizon.</summary>
    public static readonly Vector3 CameraPosition = new(-4.2f, 6.5f, -11.5f);
    /// <summary>
    /// Pitched 24 degrees down from a height of 6.5, the centre of the view meets the ground about
    /// 14.6 units ahead, near x -1.2, z 2.8, among the gems and buildings.
    /// </summary>
    public static readonly Vector3 CameraAngles = new(24f, 12f, 0f);

    /// <summary>
    /// Props standing directly under the root are placed in world coordinates; the parts of the
    /// rocket and the rover are placed relative to their own parent, so each moves as one.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The gems on the ground are the game's.
        GemMeshes.Define();
        var root = scene.CreateObject("Demo3D");

        var cam = scene.CreateObject("Camera", root);
        cam.Transform.Position = CameraPosition;
        cam.Transform.EulerAngles = CameraAngles;
        cam.AddComponent<Camera>(c => { c.isMain = true; c.fieldOfView = 60f; });

        var sun = scene.CreateObject("Sun", root);
        sun.Transform.EulerAngles = new Vector3(48f, 60f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.color = new Vector3(1f, 0.9f, 0.74f); l.intensity = 0.85f; });
        var lighting = Lighting.Of(scene);
        // The same colour as the sky's bottomColor below, so distant ground fades into the
        // horizon. Change both together, or a seam shows where they meet.
        lighting.fogColor = new Vector3(0.93f, 0.62f, 0.45f);
        lighting.fogStartDistance = 18f;
        lighting.fogEndDistance = 70f;

        var sky = scene.CreateObject("Sky", root);
        sky.AddComponent<SkySphere>(s => s.material = new SkyMaterial
        {
            name = "dusk",
            topColor = new Vector3(0.16f, 0.22f, 0.55f),
            bottomColor = new Vector3(0.93f, 0.62f, 0.45f),
            gradientPower = 0.6f,
            horizon = -0.05f,
            stars = true,
            starDensity = 0.05f,
        });

        // Large enough for its far edge to lie beyond fogEndDistance, so the plain fades out
        // instead of ending in a visible line.
        var ground = Shape(scene, root, "Ground", MeshKind.Plane, Material.Lit(Ground, "ground"), new Vector3(0f, 0f, 2f), new Vector3(160f, 1f, 160f));
        _ = ground;
        RockRim(scene, root);

        // Buildings: white hulls with one accent each.
        Shape(scene, root, "Factory", MeshKind.Cube, Material.Lit(Hull, "hull"), new Vector3(-4.5f, 1f, 4f), new Vector3(3f, 2f, 2.4f));
        // Wider and deeper than the factory by 0.1, so it stands out 0.05 on each side; faces in
        // the same plane would flicker.
        Shape(scene, root, "FactoryStripe", MeshKind.Cube, Material.Lit(FactoryOrange, "factory"), new Vector3(-4.5f, 2.05f, 4f), new Vector3(3.1f, 0.25f, 2.5f));
        Shape(scene, root, "Chimney", MeshKind.Cylinder, Material.Lit(HullGrey, "hull grey"), new Vector3(-5.4f, 2.6f, 4.6f), new Vector3(0.6f, 1.4f, 0.6f));
        // Centred at 0.4 with a height of 2.2, the sphere is partly sunk in the ground and only
        // its upper part shows as a dome.
        Shape(scene, root, "UpgradeDome", MeshKind.Sphere, Material.Lit(Hull, "hull"), new Vector3(3.8f, 0.4f, 6f), new Vector3(2.6f, 2.2f, 2.6f));
        var ring = Shape(scene, root, "UpgradeRing", MeshKind.Torus, Material.Lit(UpgradeBlue, "upgrade"), new Vector3(3.8f, 0.7f, 6f), new Vector3(3.1f, 2.4f, 3.1f));
        ring.AddComponent<DemoSpin>(s => s.degreesPerSecond = new Vector3(0f, 30f, 0f));

        // A pad with striped edges and a rocket on it, exhaust burning.
        Shape(scene, root, "PadEdge", MeshKind.Cube, new Material { name = "pad stripes", color = Vector4.One, texture = TextureImages.HazardStripes, textureScale = new Vector2(6f, 1f) }, new Vector3(2.5f, 0.1f, 0.5f), new Vector3(3.2f, 0.2f, 3.2f));
        // Its top is at 0.24 against 0.2 for the striped slab, and it is 0.2 narrower on each
        // side, so the stripes remain visible as a border.
        Shape(scene, root, "Pad", MeshKind.Cube, Material.Lit(PadGrey, "pad"), new Vector3(2.5f, 0.13f, 0.5f), new Vector3(2.8f, 0.22f, 2.8f));
        var rocket = scene.CreateObject("Rocket", root);
        rocket.Transform.Position = new Vector3(2.5f, 1.6f, 0.5f);
        // The rocket's parts stack along its local y axis: the body, 1.9 high, ends at 0.95, just
        // where the nose, 0.8 high and centred at 1.35, begins.
        Shape(scene, rocket, "Body", MeshKind.Cylinder, Material.Lit(Hull, "hull"), new Vector3(0f, 0f, 0f), new Vector3(0.8f, 1.9f, 0.8f), local: true);
        Shape(scene, rocket, "Nose", MeshKind.Cone, Material.Lit(FactoryOrange, "factory"), new Vector3(0f, 1.35f, 0f), new Vector3(0.8f, 0.8f, 0.8f), local: true);
        Shape(scene, rocket, "Band", MeshKind.Cylinder, Material.Lit(UpgradeBlue, "upgrade"), new Vector3(0f, 0.4f, 0f), new Vector3(0.84f, 0.18f, 0.84f), local: true);
        var flame = scene.CreateObject("Exhaust", rocket);
        // Just below the body's lower end at -0.95.
        flame.Transform.LocalPosition = new Vector3(0f, -1.05f, 0f);
        flame.AddComponent<ParticleEmitter>(EmitterLooks.Flame);

        // The locked site: a translucent placeholder over a dashed floor marker.
        Shape(scene, root, "LockedMarker", MeshKind.Plane, new Material { name = "dashed", color = Rgba.Hex("#FFFFFF", 0.9f), texture = TextureImages.DashedOutline, unlit = true, transparent = true, doubleSided = true }, new Vector3(-1.5f, 0.02f, 7.5f), new Vector3(2.6f, 1f, 2.6f));
        // The 0.35 alpha takes effect through the transparent flag. Centred at 1 with a height of
        // 2, the cone stands on the ground.
        Shape(scene, root, "LockedRocket", MeshKind.Cone, new Material { name = "ghost", color = Rgba.Hex("#BFD7FF", 0.35f), transparent = true }, new Vector3(-1.5f, 1f, 7.5f), new Vector3(1f, 2f, 1f));

        // Pump site.
        Shape(scene, root, "PumpBase", MeshKind.Cylinder, Material.Lit(PumpAmber, "pump"), new Vector3(6.5f, 0.4f, 2f), new Vector3(1.4f, 0.8f, 1.4f));
        Shape(scene, root, "PumpHead", MeshKind.Cube, Material.Lit(HullGrey, "hull grey"), new Vector3(6.5f, 1.1f, 2f), new Vector3(0.5f, 0.7f, 1.6f));

        // The rover, kicking up dust.
        var rover = scene.CreateObject("Rover", root);
        // This height follows from the wheels: their centres come to 0.25 and their radius is
        // 0.225, so they all but touch the ground.
        rover.Transform.Position = new Vector3(-1f, 0.45f, -2.5f);
        rover.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Shape(scene, rover, "Chassis", MeshKind.Cube, Material.Lit(Hull, "hull"), Vector3.Zero, new Vector3(1f, 0.4f, 1.5f), local: true);
        Shape(scene, rover, "Cab", MeshKind.Cube, Material.Lit(UpgradeBlue, "upgrade"), new Vector3(0f, 0.35f, 0.3f), new Vector3(0.7f, 0.35f, 0.6f), local: true);
        // Odd wheels go to positive x, and the first two to the rear: wheel 0 is at (-0.55, -0.5),
        // wheel 3 at (0.55, 0.5) in x and z.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.55f : 0.55f;
            float z = i < 2 ? -0.5f : 0.5f;
            var wheel = Shape(scene, rover, $"Wheel{i}", MeshKind.Cylinder, Material.Lit(PadGrey, "pad"), new Vector3(x, -0.2f, z), new Vector3(0.45f, 0.2f, 0.45f), local: true);
            // A cylinder stands along y, so a quarter turn about z lays it along the axle; its 0.2
            // height becomes the tyre's width.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        var dust = scene.CreateObject("Dust", rover);
        // Behind the chassis, whose rear face is at -0.75, and low down near the wheels.
        dust.Transform.LocalPosition = new Vector3(0f, -0.3f, -0.9f);
        dust.AddComponent<ParticleEmitter>(EmitterLooks.Dust);

        // Gems on the ground, each with a halo, and stones beside them.
        Gem(scene, root, "RedGem", RedGem, new Vector3(-2.6f, 0.55f, 0.2f));
        Gem(scene, root, "YellowGem", YellowGem, new Vector3(-1.2f, 0.55f, 1.4f));
        Gem(scene, root, "GreenGem", GreenGem, new Vector3(0.2f, 0.55f, 0.0f));
        Shape(scene, root, "Stone1", MeshKind.Sphere, Material.Lit(Stone, "stone"), new Vector3(-3.6f, 0.25f, 1.2f), new Vector3(0.7f, 0.5f, 0.6f));
        Shape(scene, root, "Stone2", MeshKind.Sphere, Material.Lit(Stone, "stone"), new Vector3(0.9f, 0.2f, 1.8f), new Vector3(0.5f, 0.4f, 0.55f));

        // A guide line from the rover to the locked marker, arrows crawling along it.
        var guide = scene.CreateObject("GuideLine", root);
        guide.AddComponent<LineRenderer>(l =>
        {
            // The points lie 0.05 above the ground, higher than the marker's 0.02, so the surfaces
            // don't fight for depth. The last one stops at z 6.1, just short of the marker's near
            // edge at 6.2.
            l.points.AddRange(new[] { new Vector3(-1f, 0.05f, -1.6f), new Vector3(-1.6f, 0.05f, 1.5f), new Vector3(-0.6f, 0.05f, 3.8f), new Vector3(-1.5f, 0.05f, 6.1f) });
            l.width = 0.55f;
            l.color = Rgba.Hex("#FFFFFF", 0.85f);
            l.texture = TextureImages.Arrow;
            l.textureScale = 1.6f;
            l.scrollSpeed = 1.2f;
            l.facing = LineFacing.Up;
        });

        // A repeating explosion above the field.
        var boom = scene.CreateObject("Explosion", root);
        boom.Transform.Position = new Vector3(5.5f, 3.5f, 8f);
        boom.AddComponent<ParticleEmitter>(EmitterLooks.Burst);
        // The emitter must sit on this same object, because DemoReplay looks for it there.
        boom.AddComponent<DemoReplay>(r => r.everySeconds = 1.6f);
    }

    /// <summary>
    /// The halo is a child of the gem, so it goes wherever the gem is placed.
    /// </summary>
    private static void Gem(Scene scene, SceneObject root, string name, Vector4 color, Vector3 position)
    {
        var gem = Shape(scene, root, name, MeshKind.Gem, new Material { name = name, color = color, emissive = true, emissionColor = Rgba.Rgb(color) * 0.25f }, position, new Vector3(0.6f, 0.75f, 0.6f));
        gem.AddComponent<DemoSpin>(s => s.degreesPerSecond = new Vector3(0f, 60f, 0f));
        var halo = scene.CreateObject("Halo", gem);
        halo.AddComponent<ParticleEmitter>(e => EmitterLooks.Halo(e, color));
    }

    /// <summary>
    /// Sets 28 rocks in a ring around the ground's centre at z 2, one about every 12.9 degrees.
    /// </summary>
    private static void RockRim(Scene scene, SceneObject root)
    {
        var rock = Material.Lit(Rgba.Hex("#8E5A46"), "rim rock");
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28f;
            // Distance cycles through 13, 13.6 and 14.2, and size through 1.2, 1.9, 2.6, 1.55 and
            // 2.25. With cycles of three and five, a pairing returns only after 15 rocks, which
            // hides the pattern.
            float r = 13f + (i % 3) * 0.6f;
            float s = 1.2f + (i * 7 % 5) * 0.35f;
            // The low centre sinks part of each rock: the smallest, 0.96 high, reaches from -0.28
            // to 0.68.
            var o = Shape(scene, root, $"Rim{i}", MeshKind.Sphere, rock, new Vector3(MathF.Cos(a) * r, 0.2f, 2f + MathF.Sin(a) * r), new Vector3(s * 1.3f, s * 0.8f, s));
            o.Transform.EulerAngles = new Vector3(0f, i * 37f, 0f);
        }
    }

    /// <summary>
    /// The local flag decides only how the position is read; the scale is relative to the parent
    /// either way. Callers use the returned object to turn it or add components.
    /// </summary>
    private static SceneObject Shape(Scene scene, SceneObject parent, string name, MeshKind kind, Material material, Vector3 position, Vector3 scale, bool local = false)
    {
        var o = scene.CreateObject(name, parent);
        if (local)
        {
            o.Transform.LocalPosition = position;
        }
        else
        {
            o.Transform.Position = position;
        }
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.mesh = kind; r.material = material; });
        return o;
    }
}

/// <summary>Turns its object steadily (degrees per second about each local axis).</summary>
public sealed class DemoSpin : Behaviour
{
    public Vector3 degreesPerSecond;

    /// <summary>
    /// Scaling by the frame's length keeps the speed independent of the frame rate: 60 degrees per
    /// second is 1 degree in a frame of 1/60 s.
    /// </summary>
    protected override void OnFrame() => Transform.Rotate(degreesPerSecond * Time.DeltaSeconds);
}

/// <summary>Plays the emitter on its object again and again.</summary>
public sealed class DemoReplay : Behaviour
{
    /// <summary>
    /// Seconds between plays; at zero or below, the emitter restarts on every frame.
    /// </summary>
    public float everySeconds = 1.5f;

    private float waited;

    protected override void OnFrame()
    {
        waited += Time.DeltaSeconds;
        if (waited >= everySeconds)
        {
            // Starts again from zero and drops any overshoot, so plays fall on whole frames: with
            // 1.6 s and frames of 0.5 s, they come every 2 s.
            waited = 0f;
            // Without an emitter on the object, nothing plays and the timer simply goes on.
            GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
