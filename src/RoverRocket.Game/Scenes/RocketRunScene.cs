using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// Scene 2, the rocket run: the rocket's rig climbs world +Y from the origin through a meteor field towards the big
/// meteor, seen by a camera below and behind it that looks up the climb, so dragging moves the rocket across the field's
/// width (x) and depth (z). Where everything stands is in this file and its HUD in the partial file; the models are built
/// by <see cref="RunModels"/> and the scenery by <see cref="RunScenery"/>.
/// </summary>
public static partial class RocketRunScene
{
    // ---- the climb ----

    /// <summary>Height of the big meteor and the finish marker above the rocket's start, in units.</summary>
    /// <remarks>
    /// The last 611 units are the final dash; at the first launch's speed (6.9 units a second) the rest takes about a
    /// minute of flying, plus the time spent drilling.
    /// </remarks>
    public const float ClimbHeight = 1050f;

    /// <summary>Height of the first meteor above the rocket's start, in units.</summary>
    public const float FieldStart = 25f;

    /// <summary>Field size: 18 places 8 meteors about 58 units apart, the highest just below the final dash.</summary>
    public const int FieldSize = 18;

    // ---- the rocket ----

    public const float MaxHealth = 100f;
    public const float StartHealth = 100f;
    public const float StartImpact = 0f;

    public static readonly string[] ComicWords = ["Smashed!", "Boom!", "Awesome!", "Crushed!", "Nice Drill!", "Wow!"];

    /// <summary>Where the rig's trigger sits and how big it is: every contact with a meteor lands 6.1 to 8.4 units below its centre.</summary>
    public static readonly Vector3 NoseSensorCentre = new(0f, 6.1f, 0f);
    public const float NoseSensorRadius = 0.5f;

    /// <summary>
    /// The drill tip on the rocket body, and the reach of its sensor: wide enough that drilling from as far to the side as
    /// still drills (1.2 across, 1.6 deep) meets every piece of the spinning meteor before the tip has crept past it.
    /// </summary>
    public static readonly Vector3 DrillTip = new(0f, 5.2f, 0f);
    public const float DrillSensorRadius = 1.5f;

    // ---- the camera ----

    /// <summary>The follow camera looks up the climb, 68 degrees above the horizon, so the big meteor shows high on the screen.</summary>
    public static readonly Vector3 CameraAngles = new(-68f, 0f, 0f);

    /// <summary>Distance from the camera to the rocket's middle, in units; the rocket sits a little below the screen's centre.</summary>
    public const float CameraDistance = 30f;

    /// <summary>The follow camera's vertical field of view, in degrees, as framed for a tall window.</summary>
    public const float CameraDegrees = 60f;

    /// <summary>
    /// The most the camera sees across the window's shorter side at the rocket, in degrees: a 576 by 1024 window's width
    /// sees 36; a square or wide window's camera comes closer to see no more than this, so the rocket stands at least
    /// 12% of the shorter side tall in any window.
    /// </summary>
    public const float CameraShortSideDegrees = 40f;

    /// <summary>Degrees below the camera's view at which the rocket is seen.</summary>
    public const float RocketBelowCentreDegrees = 5.3f;

    public static readonly Vector3 RocketMiddle = new(0f, 2.6f, 0f);

    public static Vector3 CameraOffset
    {
        get
        {
            var towardsRocket = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(CameraAngles.X + RocketBelowCentreDegrees, 0f, 0f));
            return RocketMiddle - CameraDistance * towardsRocket;
        }
    }

    // ---- meteors ----

    /// <summary>Radius of a meteor's collider, in units; its pieces sit within about 1.6 of its centre.</summary>
    public const float MeteorRadius = 1.8f;

    /// <summary>Pieces of a red, a yellow and a green meteor.</summary>
    public static readonly int[] MeteorPieces = [7, 8, 9];

    /// <summary>Radius of the big meteor's body in units: big enough to read as the goal from the dash's start, 611 units off.</summary>
    public const float BigMeteorRadius = 22f;

    /// <summary>The big meteor catches the rocket anywhere it can be steered, so the dash always ends on it.</summary>
    public const float BigMeteorCatchRadius = 34f;

    /// <summary>The burst of the big meteor: reach and strength.</summary>
    public const float BigBurstRadius = 60f;
    public const float BigBurstForce = 2500f;

    public static void Build(Scene scene) => Build(scene, FieldSize);

    /// <summary>Builds the run with a field of <paramref name="fieldSize"/> minus 10 meteors (benchmarks ask for more).</summary>
    public static void Build(Scene scene, int fieldSize)
    {
        var root = scene.CreateObject("RocketRun");
        Light(scene, root);
        var sky = Parts.Empty(root, "Sky", Vector3.Zero);
        sky.AddComponent<SkySphere>(s => s.material = RunModels.Skies[0]);

        var templates = RunModels.Templates();
        var rig = Rig(root, out var rocket, out var hitPoint, out var exhaust, out var wind);
        var camera = MainCamera(root, rig.Root.Transform);

        var field = Parts.Empty(root, "Field", new Vector3(0f, FieldStart, 0f));
        field.AddComponent<MeteorField>(g =>
        {
            g.Templates = [.. templates.Meteors];
            g.FieldSize = fieldSize;
        });
        RunModels.BigMeteor(root, new Vector3(0f, ClimbHeight, 0f));
        var finish = Parts.Empty(root, "Finish", new Vector3(0f, ClimbHeight, 0f));

        Parts.Empty(root, "Effects", Vector3.Zero).AddComponent<EffectPool>();
        RunScenery.AddScenery(root, rig.Root.Transform);

        var hud = Hud(scene, LevelOf(scene));
        Parts.Empty(root, "GameManager", Vector3.Zero).AddComponent<GameManager>(g => g.FadeCover = hud.Fade);

        var controller = rig.Controller.AddComponent<RunController>(c =>
        {
            c.Mode = RunController.ControlMode.Flying;
            c.Skies = [.. RunModels.Skies];
            c.Sky = sky;
            c.ComicWords = [.. ComicWords];
            c.MaxHealth = MaxHealth;
            c.CurrentHealth = StartHealth;
            c.Impact = StartImpact;
            c.Rig = rig.Root.Transform;
            c.Finish = finish.Transform;
            c.DrillTip = hitPoint;
            c.BigExplosion = templates.BigExplosion;
            c.DrillHitEffect = templates.DrillHit;
            c.DebrisEffect = templates.Debris;
            c.Exhaust = exhaust;
            c.Wind = wind;
            c.RocketBody = rocket;
            c.RedBreak = templates.Breaks[0];
            c.YellowBreak = templates.Breaks[1];
            c.GreenBreak = templates.Breaks[2];
            c.YellowPanel = hud.YellowPanel;
            c.FuelPanel = hud.FuelPanel;
            c.StartPanel = hud.StartPanel;
            c.SteerClearOf = hud.UpgradeColumn;
            c.Popups = UiSystem.Of(scene.Engine).Popups;
            c.CameraFollow = camera;
            c.HealthBar = hud.HealthBar;
            c.MeterText = hud.Meter;
            c.BannerText = hud.Banner;
            c.GameOverText = hud.GameOver;
        });
        hud.StartButton.onTap = () => RunController.Current?.StartPlay();
        ResultsOnEnding(controller, hud);
        Sounds(root, hud.Fade);
    }

    /// <summary>The run's sound object: the engine and drill loops the rocket's sounds drive, and the music.</summary>
    private static void Sounds(SceneObject root, UiImage cover)
    {
        var sounds = SoundBank.Of(root.Scene!.Engine);
        UiSystem.Of(root.Scene!.Engine).TapSound = sounds.ButtonPress;
        var holder = Parts.Empty(root, "Sounds", Vector3.Zero);
        var engine = Parts.Empty(holder, "Engine", Vector3.Zero).AddComponent<AudioSource>(a => { a.clip = sounds.RunEngine; a.loop = true; });
        var drill = Parts.Empty(holder, "Drill", Vector3.Zero).AddComponent<AudioSource>(a => { a.clip = sounds.DrillGrind; a.loop = true; a.pitchJitter = 0.04f; });
        holder.AddComponent<RocketSounds>(r =>
        {
            r.EngineSound = engine;
            r.DrillSound = drill;
        });
        var music = Parts.Empty(holder, "Music", Vector3.Zero);
        music.AddComponent<AudioSource>();
        music.AddComponent<MusicPlayer>(m => { m.Track = MusicTrack.Run; m.Cover = cover; });
    }

    /// <summary>The climbing root and, riding on it, the steered object that carries the controller.</summary>
    private sealed record RigParts(SceneObject Root, SceneObject Controller);

    /// <summary>The rig: the climbing root, the steered controller object with its nose sensor, and the rocket body with its drill tip.</summary>
    private static RigParts Rig(SceneObject root, out SceneObject rocket, out Transform hitPoint, out SceneObject exhaust, out SceneObject wind)
    {
        var rig = Parts.Empty(root, "RocketRig", Vector3.Zero);
        var controller = Parts.Empty(rig, "RocketController", Vector3.Zero);
        controller.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        controller.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.center = NoseSensorCentre; s.radius = NoseSensorRadius; });

        rocket = RunModels.RocketModel(controller, "Rocket", out exhaust);
        var tip = Parts.Empty(rocket, "HitPoint", DrillTip);
        // The tip moves with the jolting body, so its sensor has a body of its own that follows it.
        tip.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        tip.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.radius = DrillSensorRadius; });
        tip.AddComponent<DrillTipSensor>();
        hitPoint = tip.Transform;

        wind = Parts.Effect(rig, "WindFx", new Vector3(0f, 14f, 0f), RunModels.Wind);
        return new RigParts(rig, controller);
    }

    private static CameraFollow MainCamera(SceneObject root, Transform target)
    {
        var cameraObject = Parts.Empty(root, "MainCamera", target.Position + CameraOffset);
        cameraObject.Transform.EulerAngles = CameraAngles;
        cameraObject.AddComponent<Camera>(c => { c.isMain = true; c.fieldOfView = CameraDegrees; c.farClip = 2500f; });
        var follow = cameraObject.AddComponent<CameraFollow>(f =>
        {
            f.Target = target;
            f.Offset = CameraOffset;
            f.Angles = CameraAngles;
        });
        // In a wide or square window the camera comes closer, so the rocket keeps its size on the screen.
        cameraObject.AddComponent<ShortSideFraming>(v =>
        {
            v.Follow = follow;
            v.ShortSideDegrees = CameraShortSideDegrees;
        });
        return follow;
    }

    private static void Light(Scene scene, SceneObject root)
    {
        // From behind the camera and a little to the right, so the faces the camera sees are lit.
        var sun = Parts.Empty(root, "Sun", Vector3.Zero);
        sun.Transform.EulerAngles = new Vector3(-35f, 25f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.color = new Vector3(1f, 0.93f, 0.84f); l.intensity = 1.1f; });
        var lighting = Lighting.Of(scene);
        lighting.ambientSky = new Vector3(0.42f, 0.44f, 0.62f);
        lighting.ambientGround = new Vector3(0.30f, 0.24f, 0.34f);
    }

    private static int LevelOf(Scene scene) => Math.Max(1, scene.Engine.Preferences.GetInt(SaveKeys.Level));
}
