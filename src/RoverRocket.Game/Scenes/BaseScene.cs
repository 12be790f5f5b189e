using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// Scene 1, the base: a walled plain about 30 by 30 units with the rover at its centre facing +Z, the truck behind it,
/// the factory and the upgrade centre to either side, launch pads ahead and oil pump sites behind. Where everything
/// stands is in this file; the models are built by <see cref="BaseModels"/>, the economy's designs by
/// <see cref="BaseEconomy"/> and the templates by <see cref="BaseTemplates"/>.
/// </summary>
public static partial class BaseScene
{
    public const float HalfSize = 15f;

    public static readonly List<Vector4> PlatformColours =
    [
        Rgba.Hex("#C8643C"), Rgba.Hex("#B5583A"), Rgba.Hex("#9C6B4E"), Rgba.Hex("#C27D4F"), Rgba.Hex("#8E5A46"),
    ];

    public static readonly Vector3 RoverStart = Vector3.Zero;
    public static readonly Vector3 TruckStart = new(0f, 0f, -3.2f);

    /// <summary>The rover rests on a sphere of this radius; its trigger reaches this far round a point ahead of it.</summary>
    public const float RoverRadius = 0.45f;
    public const float RoverReach = 1.05f;
    public const float RoverMass = 1f;

    /// <summary>The truck stops 3 units behind what it follows.</summary>
    public const float TruckStopDistanceSqr = 9f;

    /// <summary>The ground the rover's body and wheels cover, across and along it, in units.</summary>
    public static readonly Vector2 RoverFootprint = new(1.36f, 1.5f);

    /// <summary>
    /// Gap the truck keeps between its footprint and the rover's, in units. Small enough that a truck up to level 11
    /// still reaches its stop 3 units behind the rover.
    /// </summary>
    public const float TruckClearance = 0.2f;

    /// <summary>
    /// The bed anchor in the truck's frame, and its uniform scale: the collectibles' bed box, seen from the anchor, then
    /// spans the bed from its floor up to a little over its walls.
    /// </summary>
    public static readonly Vector3 BedAnchorAt = new(0f, 2.45f, -0.55f);
    public const float BedAnchorScale = 0.85f;

    /// <summary>Thickness of the bed's floor and walls, in the truck's units.</summary>
    public const float BedWall = 0.12f;
    public static readonly Vector3 FactoryAt = new(-7.5f, 0f, 4.5f);
    public static readonly Vector3 UpgradeCenterAt = new(7.5f, 0f, 4.5f);

    /// <summary>Launch pads in the order they become visible; names are save keys, so each is unique.</summary>
    public static readonly (string Name, Vector3 At)[] Pads =
    [
        ("RocketPad1", new(-3.5f, 0f, 9.5f)), ("RocketPad2", new(3.5f, 0f, 9.5f)),
        ("RocketPad3", new(-10f, 0f, 11f)), ("RocketPad4", new(10f, 0f, 11f)),
    ];

    /// <summary>Oil pump sites in the order they become visible, with their yellow price.</summary>
    public static readonly (string Name, Vector3 At)[] PumpSites =
    [
        ("OilPump1", new(-8.5f, 0f, -3.5f)), ("OilPump2", new(8.5f, 0f, -3.5f)), ("OilPump3", new(-10.5f, 0f, -10f)),
        ("OilPump4", new(10.5f, 0f, -10f)), ("OilPump5", new(0f, 0f, -11.5f)),
    ];

    /// <summary>Size of the volume the rover pays a pad from, and of a pump site's, in units.</summary>
    public static readonly Vector3 PadVolume = new(4.4f, 2f, 4.4f), PumpVolume = new(3.4f, 2f, 3.4f);

    /// <summary>Where asteroids burst: near the rover's paths, high enough that the piece ball rests on the ground.</summary>
    public static readonly Vector3[] LandingPoints =
    [
        new(-3f, 0.8f, 4f), new(3f, 0.8f, 4f), new(0f, 0.8f, -7f), new(-4.5f, 0.8f, -1.5f), new(4.5f, 0.8f, -1.5f), new(0f, 0.8f, 3f),
    ];

    public static readonly Vector3[] AsteroidStarts =
    [
        new(-26f, 48f, 24f), new(26f, 55f, 24f), new(-24f, 44f, -20f), new(24f, 60f, -20f),
    ];

    /// <summary>
    /// The follow camera's fixed angles (degrees) and its offset: about 14 units back along its view, nudged ahead so the
    /// rover sits a little below the screen's centre and more of the way ahead shows.
    /// </summary>
    public static readonly Vector3 CameraAngles = new(45f, 15f, 0f);
    public static readonly Vector3 CameraOffset = -14f * Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(CameraAngles)) + new Vector3(0.6f, 0f, 2.2f);

    /// <summary>Where the arrival camera watches the asteroids fall from.</summary>
    public static readonly Vector3 ArrivalCameraAt = new(0f, 16f, -26f);
    public static readonly Vector3 ArrivalCameraAngles = new(24f, 0f, 0f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var sounds = SoundBank.Of(engine);
        var ui = UiSystem.Of(engine);
        var root = scene.CreateObject("Base");

        var sun = Parts.Empty(root, "Sun", Vector3.Zero);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.color = new Vector3(1f, 0.9f, 0.76f); l.intensity = 1.05f; });
        Parts.Empty(root, "Sky", Vector3.Zero).AddComponent<SkySphere>(s => s.material = new SkyMaterial
        {
            name = "mars day",
            topColor = new Vector3(0.36f, 0.45f, 0.72f),
            bottomColor = new Vector3(0.93f, 0.66f, 0.52f),
            gradientPower = 0.8f,
        });

        var groundMaterial = Parts.OnGround(Material.Lit(PlatformColours[0], "ground"));
        var ground = Parts.Shape(root, "Ground", MeshKind.Plane, groundMaterial, Vector3.Zero, new Vector3(HalfSize * 2f + 6f, 1f, HalfSize * 2f + 6f));
        ground.AddComponent<GroundCollider>();
        RockRim(root);
        BaseModels.Decor(root);

        var templates = BaseTemplates.Templates();
        var roverParts = BaseModels.Rover(root, sounds, templates.Dust);
        var rover = roverParts.Rover;
        var truck = BaseModels.Truck(root).Truck;
        var factory = BaseModels.Factory(root);
        var upgradeCentre = BaseModels.UpgradeCenter(root);
        var pads = Pads.Select(p => BaseModels.Pad(root, p.Name, p.At)).ToList();
        var pumps = PumpSites.Select(p => BaseModels.PumpSite(root, p.Name, p.At)).ToList();
        Guide(root, rover, pads[0], factory.Transform, upgradeCentre.Transform);
        CablesOnPoles(root);

        var landing = Parts.Empty(root, "LandingPoints", Vector3.Zero);
        var landingPoints = LandingPoints.Select((p, i) => Parts.Empty(landing, $"Landing{i + 1}", p).Transform).ToList();
        var starts = Parts.Empty(root, "AsteroidStarts", Vector3.Zero);
        var startPoints = AsteroidStarts.Select((p, i) => Parts.Empty(starts, $"Start{i + 1}", p).Transform).ToList();

        var mainCamera = Parts.Empty(root, "MainCamera", RoverStart + CameraOffset);
        mainCamera.Transform.EulerAngles = CameraAngles;
        mainCamera.AddComponent<Camera>(c => { c.isMain = true; c.fieldOfView = 60f; });
        var follow = mainCamera.AddComponent<CameraFollow>(f =>
        {
            f.Target = rover.Transform;
            f.Offset = CameraOffset;
            f.Angles = CameraAngles;
        });
        var arrivalCamera = Parts.Empty(root, "FollowCamera", ArrivalCameraAt);
        arrivalCamera.Transform.EulerAngles = ArrivalCameraAngles;
        arrivalCamera.AddComponent<Camera>(c => c.fieldOfView = 60f);
        arrivalCamera.SetActive(false);

        var hud = Hud(scene);

        Parts.Empty(root, "GameManager", Vector3.Zero).AddComponent<GameManager>(g =>
        {
            g.GroundColours = new List<Vector4>(PlatformColours);
            g.CameraFollow = follow;
            g.MainPanel = hud.MainPanel;
            g.FadeCover = hud.Fade;
            g.RedFlight = templates.RedFlight;
            g.YellowFlight = templates.YellowFlight;
            g.GreenFlight = templates.GreenFlight;
            g.LandingExplosion = templates.Explosion;
            g.RedGlow = templates.RedGlow;
            g.YellowGlow = templates.YellowGlow;
            g.GreenGlow = templates.GreenGlow;
            g.LandingPoints = landingPoints;
            g.AsteroidStarts = startPoints;
            g.RedAsteroid = templates.Asteroids[0];
            g.YellowAsteroid = templates.Asteroids[1];
            g.GreenAsteroid = templates.Asteroids[2];
            g.PopSound = sounds.Pop;
            g.IgnitionSound = sounds.RocketIgnition;
            g.FlightSound = sounds.RocketFlight;
            g.MainCamera = mainCamera;
            g.ArrivalCamera = arrivalCamera;
        });

        rover.AddComponent<BaseHub>(p =>
        {
            p.Popups = ui.Popups;
            p.Movement = roverParts.Move;
            p.Truck = truck;
            p.Factory = factory;
            p.GroundMaterial = groundMaterial;
            p.LoadPanel = hud.LoadPanel;
            p.RedPanel = hud.RedPanel;
            p.GreenPanel = hud.GreenPanel;
            p.YellowPanel = hud.YellowPanel;
            p.FuelPanel = hud.FuelPanel;
            p.UpgradePanel = hud.UpgradePanel;
            p.Pads = pads;
            p.PumpSites = pumps;
            p.HoverEffect = roverParts.Hover;
            p.PullPoint = roverParts.PullPoint;
            p.LevelText = hud.Level;
        });
        // In a wide window the truck upgrade panel opens beside the rover; the view slides so it stays in sight.
        mainCamera.AddComponent<PlayFraming>(f =>
        {
            f.Follow = follow;
            f.Cover = hud.UpgradePanel.GetComponent<UiRect>();
            f.Label = rover.FindChild("Instruction")?.GetComponent<TextLabel3D>();
        });

        Sounds(root, hud.Fade, factory, sounds);

        NavScene.Bake(scene, new NavBakeSettings
        {
            WalkableMin = new Vector2(-HalfSize + 0.5f, -HalfSize + 0.5f),
            WalkableMax = new Vector2(HalfSize - 0.5f, HalfSize - 0.5f),
            CellSize = 0.25f,
            AgentRadius = 0.8f,
        });
    }

    /// <summary>The base's sound object: the factory's working loop while its sparks show, and the music.</summary>
    private static void Sounds(SceneObject root, UiImage cover, FactoryController factory, SoundBank sounds)
    {
        UiSystem.Of(root.Scene!.Engine).TapSound = sounds.ButtonPress;
        var holder = Parts.Empty(root, "Sounds", Vector3.Zero);
        var working = Parts.Empty(holder, "FactoryWorking", factory.Transform.Position);
        working.AddComponent<AudioSource>(a => a.clip = sounds.FactoryWorking);
        working.AddComponent<SoundWhileShown>(w => { w.Watched = factory.WorkingEffect; w.Volume = 0.45f; });
        var music = Parts.Empty(holder, "Music", Vector3.Zero);
        music.AddComponent<AudioSource>();
        music.AddComponent<MusicPlayer>(m => { m.Track = MusicTrack.Base; m.Cover = cover; });
    }

    /// <summary>A low wall of rocks just inside the edge, with colliders so nothing leaves the base.</summary>
    private static void RockRim(SceneObject root)
    {
        var rim = Parts.Empty(root, "Rim", Vector3.Zero);
        const int perSide = 12;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < perSide; i++)
            {
                float t = -HalfSize + (i + 0.5f) * (2f * HalfSize / perSide);
                var at = side switch
                {
                    0 => new Vector3(t, 0f, HalfSize),
                    1 => new Vector3(t, 0f, -HalfSize),
                    2 => new Vector3(HalfSize, 0f, t),
                    _ => new Vector3(-HalfSize, 0f, t),
                };
                float s = 1.6f + 0.9f * MathF.Abs(MathF.Sin(i * 2.3f + side));
                var rock = Parts.Shape(rim, $"Rock{side}_{i}", i % 3 == 0 ? MeshKind.Sphere : MeshKind.Cube, Parts.RockMaterial, at + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * 1.4f, s * 0.9f, s));
                rock.Transform.LocalEulerAngles = new Vector3(0f, i * 37f + side * 11f, (i % 2) * 8f);
            }
        }
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0f, 1f, HalfSize), new Vector3(2f * HalfSize + 2f, 2f, 1.5f)),
            (new Vector3(0f, 1f, -HalfSize), new Vector3(2f * HalfSize + 2f, 2f, 1.5f)),
            (new Vector3(HalfSize, 1f, 0f), new Vector3(1.5f, 2f, 2f * HalfSize + 2f)),
            (new Vector3(-HalfSize, 1f, 0f), new Vector3(1.5f, 2f, 2f * HalfSize + 2f)),
        })
        {
            var wall = Parts.Empty(rim, "Wall", centre);
            wall.AddComponent<BoxCollider>(b => b.size = size);
        }
    }
}
