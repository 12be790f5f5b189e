using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Animation;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// The base's models, each built at the place the base scene gives it: the rover, the truck, the factory, the upgrade
/// centre, the launch pads with their rockets, the oil pump sites and the ground's decor, with their own sizes and looks.
/// </summary>
public static partial class BaseModels
{
    public sealed record RoverParts(
        SceneObject Rover, SceneObject Hover, Transform PullPoint, PlayerMoveController Move);

    /// <summary>
    /// The rover: a white hull with a blue cab on four dark wheels. It rests on a solid sphere and carries a larger trigger
    /// reaching ahead for pickups and zones; a hover ring under it, a pull point over its nose and a step point by each
    /// rear wheel. The body model is what the animator moves.
    /// </summary>
    internal static RoverParts Rover(SceneObject root, SoundBank sounds, SceneObject dust)
    {
        var rover = Parts.Empty(root, "Rover", BaseScene.RoverStart);
        rover.Tag = Tags.Player;
        // The jump is an impulse, so the mass sets its height: 1 gives the jump force of 4 a hop of about 0.8 units.
        rover.AddComponent<RigidBody>(b => { b.Mass = BaseScene.RoverMass; b.FreezeRotation = AxisLock.All; });
        rover.AddComponent<SphereCollider>(c => { c.radius = BaseScene.RoverRadius; c.center = new Vector3(0f, BaseScene.RoverRadius, 0f); });
        rover.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.radius = BaseScene.RoverReach; c.center = new Vector3(0f, 0.5f, 0.35f); });
        rover.AddComponent<AudioSource>(a => { a.clip = sounds.HoverHum; a.loop = true; a.playOnStart = true; a.volume = 0.25f; });
        // What the truck keeps clear of: the ground under the body and wheels.
        rover.AddComponent<NavMovingObstacle>(o => o.size = BaseScene.RoverFootprint);

        var body = Parts.Empty(rover, "Body", new Vector3(0f, 0.45f, 0f));
        Parts.Shape(body, "Chassis", MeshKind.Cube, Parts.Hull, Vector3.Zero, new Vector3(1f, 0.4f, 1.5f));
        Parts.Shape(body, "Cab", MeshKind.Cube, Parts.UpgradeBlue, new Vector3(0f, 0.35f, 0.25f), new Vector3(0.7f, 0.35f, 0.6f));
        Parts.Shape(body, "Dish", MeshKind.Cylinder, Parts.HullGrey, new Vector3(0.25f, 0.6f, -0.45f), new Vector3(0.35f, 0.06f, 0.35f));
        Parts.Shape(body, "Antenna", MeshKind.Cylinder, Parts.Dark, new Vector3(-0.3f, 0.7f, -0.5f), new Vector3(0.04f, 0.6f, 0.04f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.58f : 0.58f;
            float z = i < 2 ? -0.5f : 0.5f;
            var wheel = Parts.Shape(body, $"Wheel{i + 1}", MeshKind.Cylinder, Parts.Tyre, new Vector3(x, -0.22f, z), new Vector3(0.45f, 0.2f, 0.45f));
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }

        var hover = Parts.Empty(rover, "HoverFx", new Vector3(0f, 0.08f, 0f));
        Parts.Shape(hover, "Ring", MeshKind.Torus, Material.Glow(Rgba.Hex("#7FE3FF", 0.7f), "hover"), Vector3.Zero, new Vector3(1.8f, 0.2f, 1.8f));
        hover.AddComponent<AudioSource>(a => { a.clip = sounds.HoverHum; a.loop = true; a.playOnStart = true; a.volume = 0f; });
        // Pieces fly to the pull point's own offset from the rover, seen from the pull point: up over the nose.
        var hitPoint = Parts.Empty(rover, "HitPoint", new Vector3(0f, 0.5f, 0.3f)).Transform;

        var right = StepPoint(rover, "RightStep", new Vector3(0.58f, 0.05f, -0.55f), sounds);
        var left = StepPoint(rover, "LeftStep", new Vector3(-0.58f, 0.05f, -0.55f), sounds);

        var animator = rover.AddComponent<Animator>(a => a.target = body.Transform);
        animator.AddState("Jump", new TiltClip(new Vector3(-8f, 0f, 0f), 0.5f), new BobClip(0.12f, 0.5f)).OnTrigger("Jump");
        // The landing squash is as deep as the fall was fast; LandingSquash sets it as the rover touches down. The
        // state keeps the length it always had, so the drive's footsteps after a landing fall on the same frames.
        var landing = new ImpactSquashClip(0.3f);
        animator.AddState("Land", landing).OnTrigger("Land");
        animator.AddState("Air", new RestClip()).WhenBool("Grounded", false);
        // Footsteps fall on the two low points of the bounce; the drive plays faster with the speed.
        animator.AddState("Drive", new BobClip(0.04f, 0.25f), new TiltClip(new Vector3(0f, 0f, 2.5f), 0.5f))
            .Length(0.5f).SpeedFrom("MoveSpeed").Event(0f, nameof(PlayerMoveController.RightFootStep)).Event(0.25f, nameof(PlayerMoveController.LeftFootStep))
            .WhenFloatAbove("MoveSpeed", 0.05f);
        animator.AddState("Hover", new BobClip(0.06f, 1.2f)).WhenBool("isHover", true);
        animator.AddState("Idle", new RestClip());

        var move = rover.AddComponent<PlayerMoveController>(m =>
        {
            m.DustTemplate = dust;
            m.RightStep = right;
            m.LeftStep = left;
        });
        rover.AddComponent<LandingSquash>(l => l.Clip = landing);
        return new RoverParts(rover, hover, hitPoint, move);
    }

    private static Transform StepPoint(SceneObject rover, string name, Vector3 at, SoundBank sounds)
    {
        var pose = Parts.Empty(rover, name, at);
        pose.AddComponent<AudioSource>(a => { a.clip = sounds.Footstep; a.volume = 0.35f; a.pitchJitter = 0.08f; });
        return pose.Transform;
    }

    public sealed record TruckParts(TruckController Truck, Transform Bed);

    /// <summary>
    /// The truck: a grey flatbed with an orange cab on six spinning wheels. Its load lies in the bed under the bed anchor;
    /// the anchor is raised and scaled so that the collectibles' bed box (seen from the anchor) is the bed's inside.
    /// </summary>
    internal static TruckParts Truck(SceneObject root)
    {
        var truck = Parts.Empty(root, "Truck", BaseScene.TruckStart);
        // Modelled at full size: the hub scales the whole truck to 0.65 and up.
        var body = Parts.Empty(truck, "Body", Vector3.Zero);
        Parts.Shape(body, "Chassis", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 0.5f, -0.1f), new Vector3(2.05f, 0.3f, 4.3f));
        Parts.Shape(body, "Cab", MeshKind.Cube, Parts.FactoryOrange, new Vector3(0f, 1.2f, 1.5f), new Vector3(1.8f, 1.1f, 0.95f)).AddComponent<BoxCollider>();
        Parts.Shape(body, "Window", MeshKind.Cube, Parts.Dark, new Vector3(0f, 1.4f, 1.98f), new Vector3(1.5f, 0.4f, 0.05f));
        // The bed's inside is the collectibles' bed box; floor and walls stand just outside it, so a piece the box puts
        // back lands half in a wall and is pushed inwards.
        float wall = BaseScene.BedWall;
        float floor = BaseScene.BedAnchorAt.Y + Collectible.BedMin.Y * BaseScene.BedAnchorScale;
        // Walls about two thirds of the box high: a small load still shows from the follow camera.
        float top = floor + (Collectible.BedMax.Y - Collectible.BedMin.Y) * BaseScene.BedAnchorScale * 0.65f;
        float zMin = BaseScene.BedAnchorAt.Z + Collectible.BedMin.Z * BaseScene.BedAnchorScale;
        float zMax = BaseScene.BedAnchorAt.Z + Collectible.BedMax.Z * BaseScene.BedAnchorScale;
        float halfWidth = Collectible.BedMax.X * BaseScene.BedAnchorScale;
        var bed = Parts.Empty(body, "Bed", Vector3.Zero);
        float depth = zMax - zMin + 2f * wall;
        float width = halfWidth * 2f + 2f * wall;
        float middle = (zMin + zMax) * 0.5f;
        float wallY = (floor + top) * 0.5f;
        // The floor is solid half a unit further down: a piece landing fast must not pass through it.
        const float below = 0.5f;
        Parts.Shape(bed, "Floor", MeshKind.Cube, Parts.Hull, new Vector3(0f, floor - wall * 0.5f, middle), new Vector3(width, wall, depth))
            .AddComponent<BoxCollider>(b => { b.size = new Vector3(1f, (wall + below) / wall, 1f); b.center = new Vector3(0f, -below * 0.5f / wall, 0f); });
        foreach (float side in new[] { -1f, 1f })
        {
            Parts.Shape(bed, side < 0 ? "LeftWall" : "RightWall", MeshKind.Cube, Parts.Hull, new Vector3(side * (halfWidth + wall * 0.5f), wallY, middle), new Vector3(wall, top - floor, depth))
                .AddComponent<BoxCollider>();
        }
        Parts.Shape(bed, "Tailgate", MeshKind.Cube, Parts.FactoryOrange, new Vector3(0f, wallY, zMin - wall * 0.5f), new Vector3(width, top - floor, wall))
            .AddComponent<BoxCollider>();
        Parts.Shape(bed, "Headboard", MeshKind.Cube, Parts.Hull, new Vector3(0f, wallY, zMax + wall * 0.5f), new Vector3(width, top - floor, wall))
            .AddComponent<BoxCollider>();
        // The nav agent moves the truck; as a kinematic body it carries its bed and shoves what it drives into.
        truck.AddComponent<RigidBody>(b => b.IsKinematic = true);

        var truckController = truck.AddComponent<TruckController>(t => t.StopDistanceSqr = BaseScene.TruckStopDistanceSqr);
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -1.08f : 1.08f;
            float z = -0.15f + (i / 2 - 1) * 1.35f;
            // The wheel turns about its own forward axis, which points along the axle.
            var wheel = Parts.Empty(body, $"Wheel{i + 1}", new Vector3(x, 0.35f, z));
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            var tyre = Parts.Shape(wheel, "Tyre", MeshKind.Cylinder, Parts.Tyre, Vector3.Zero, new Vector3(0.7f, 0.25f, 0.7f));
            tyre.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Parts.Shape(wheel, "Hub", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 0f, (x < 0 ? -1f : 1f) * 0.13f), new Vector3(0.5f, 0.1f, 0.03f));
            wheel.AddComponent<WheelSpinner>(w => w.Truck = truckController);
        }

        var anchor = Parts.Empty(truck, "BedAnchor", BaseScene.BedAnchorAt);
        anchor.Transform.LocalScale = new Vector3(BaseScene.BedAnchorScale);
        // The marker pops in to scale 1, so its size lives in the model under it.
        var full = Parts.Empty(truck, "FullIcon", new Vector3(0f, 3.4f, 0f));
        Parts.Shape(full, "Mesh", MeshKind.Gem, Material.Glow(Rgba.Hex("#FF5252"), "full"), Vector3.Zero, new Vector3(0.6f));
        full.AddComponent<Effects.Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 120f, 0f));
        var halo = Parts.Effect(truck, "TruckFx", new Vector3(0f, 1.6f, -0.6f), e => EmitterLooks.Halo(e, Rgba.Hex("#FFFFFF")));
        // It keeps its whole body, wheels to tailgate, clear of the rover: it waits or swerves rather than drive into it,
        // and backs out of its way when the rover turns round and comes at it.
        truck.AddComponent<NavAgent>(a =>
        {
            a.Speed = 1.5f;
            a.acceleration = 12f;
            a.angularSpeed = 300f;
            a.stoppingDistance = 0.3f;
            a.radius = 0.8f;
            a.clearance = BaseScene.TruckClearance;
            a.footprintSize = new Vector2(2.45f, 4.3f);
            a.footprintCenter = new Vector2(0f, -0.1f);
        });
        truckController.FullMarker = full;
        truckController.HaloEffect = halo;
        truckController.BedAnchor = anchor.Transform;
        return new TruckParts(truckController, anchor.Transform);
    }

    /// <summary>
    /// The factory: a hall with a solid body, a trigger zone around it where the rover unloads, the intake on the roof
    /// with the arrival point above the truck's side of it, and two store paths out of the door and over the hall: gems
    /// to the crystal bin, stones to the heap.
    /// </summary>
    internal static FactoryController Factory(SceneObject root)
    {
        var factory = Parts.Empty(root, "Factory", BaseScene.FactoryAt);
        factory.Tag = Tags.Factory;
        factory.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.size = new Vector3(6f, 3f, 5.4f); b.center = new Vector3(0f, 1.5f, 0f); });
        var hall = Parts.Shape(factory, "Hall", MeshKind.Cube, Parts.Hull, new Vector3(0f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 2.8f));
        hall.AddComponent<BoxCollider>();
        Parts.Shape(factory, "Stripe", MeshKind.Cube, Parts.FactoryOrange, new Vector3(0f, 2.25f, 0f), new Vector3(3.5f, 0.3f, 2.9f));
        Parts.Shape(factory, "Roof", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 2.5f, 0f), new Vector3(3.2f, 0.25f, 2.6f));
        Parts.Shape(factory, "Chimney", MeshKind.Cylinder, Parts.HullGrey, new Vector3(-1f, 3f, 0.7f), new Vector3(0.6f, 1.6f, 0.6f));
        Parts.Shape(factory, "Door", MeshKind.Cube, Parts.Dark, new Vector3(1.71f, 0.7f, 0f), new Vector3(0.05f, 1.3f, 1.4f));
        Parts.Shape(factory, "IntakeFunnel", MeshKind.Cylinder, Parts.FactoryOrange, new Vector3(0.6f, 2.8f, -0.6f), new Vector3(0.9f, 0.4f, 0.9f));
        Parts.Effect(factory, "Smoke", new Vector3(-1f, 3.9f, 0.7f), EmitterLooks.Dust);
        var working = Parts.Effect(factory, "WorkingFx", new Vector3(0.6f, 3.1f, -0.6f), Parts.Sparks);

        var intake = Parts.Empty(factory, "Intake", new Vector3(0.6f, 3.0f, -0.6f));
        var arrival = Parts.Empty(intake, "Arrival", new Vector3(1.2f, 1.6f, -1.4f));

        // The store is behind the hall as the camera sees it: pieces come out of the door, arc over and drop in.
        var gemBin = Parts.Empty(factory, "CrystalBin", new Vector3(1.3f, 0f, 3.1f));
        Parts.Shape(gemBin, "Bin", MeshKind.Cylinder, Parts.UpgradeBlue, new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 0.4f, 1.1f));
        DisplayCrystal(gemBin, Tags.Red, new Vector3(-0.25f, 0.55f, 0.1f), GemLooks.Red);
        DisplayCrystal(gemBin, Tags.Yellow, new Vector3(0.2f, 0.55f, 0.22f), GemLooks.Yellow);
        DisplayCrystal(gemBin, Tags.Green, new Vector3(0.05f, 0.55f, -0.25f), GemLooks.Green);
        gemBin.AddComponent<NavObstacleMarker>(m => m.circleRadius = 0.6f);
        var heap = Parts.Shape(factory, "StoneHeap", MeshKind.Sphere, Parts.StoneMaterial, new Vector3(-1.2f, 0f, 3.1f), new Vector3(1.3f, 0.7f, 1.2f));
        heap.AddComponent<NavObstacleMarker>(m => m.circleRadius = 0.5f);

        factory.AddComponent<NavObstacleMarker>(m => m.size = new Vector2(3.4f, 2.8f));
        return factory.AddComponent<FactoryController>(f =>
        {
            f.WorkingEffect = working;
            f.Intake = intake.Transform;
            f.ArrivalPoint = arrival.Transform;
            f.GemStorePath = Waypoints(factory, "GemPath", new(2.0f, 1.0f, 0.35f), new(2.1f, 3.6f, 2.0f), new(1.3f, 0.7f, 3.1f));
            f.StoneStorePath = Waypoints(factory, "StonePath", new(2.0f, 1.0f, -0.35f), new(0.4f, 3.9f, 1.7f), new(-1.2f, 0.75f, 3.1f));
        });
    }

    private static Transform[] Waypoints(SceneObject factory, string name, params Vector3[] points) =>
        points.Select((p, i) => Parts.Empty(factory, $"{name}{i}", p).Transform).ToArray();

    /// <summary>A display crystal named by its colour; its glow comes from <see cref="CrystalGlow"/> at the piece scale.</summary>
    private static void DisplayCrystal(SceneObject parent, string colourName, Vector3 at, GemLook look)
    {
        var crystal = Parts.Empty(parent, colourName, at);
        crystal.Transform.LocalScale = new Vector3(BaseTemplates.PieceScale);
        Parts.Shape(crystal, "Mesh", look.Mesh, Parts.GemMaterial(look.Colour), Vector3.Zero, BaseTemplates.CrystalMeshSize);
        crystal.AddComponent<CrystalGlow>();
    }

    /// <summary>The upgrade centre: a solid dome inside a wider trigger zone where the truck upgrade panel opens.</summary>
    internal static SceneObject UpgradeCenter(SceneObject root)
    {
        var centre = Parts.Empty(root, "UpgradeCenter", BaseScene.UpgradeCenterAt);
        centre.Tag = Tags.UpgradeCenter;
        centre.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.radius = 2.6f; c.center = new Vector3(0f, 0.5f, 0f); });
        Parts.Shape(centre, "Dome", MeshKind.Sphere, Parts.Hull, new Vector3(0f, 0.3f, 0f), new Vector3(2.8f, 2.4f, 2.8f));
        Parts.Empty(centre, "DomeBody", new Vector3(0f, 0.3f, 0f)).AddComponent<SphereCollider>(c => c.radius = 1.35f);
        var ring = Parts.Shape(centre, "Ring", MeshKind.Torus, Parts.UpgradeBlue, new Vector3(0f, 0.7f, 0f), new Vector3(3.3f, 2.4f, 3.3f));
        ring.AddComponent<Effects.Spinner>(s => s.DegreesPerSecond = new Vector3(0f, 25f, 0f));
        Parts.Shape(centre, "Beacon", MeshKind.Sphere, Material.Glow(Parts.Palette.UpgradeBlue, "beacon"), new Vector3(0f, 1.7f, 0f), new Vector3(0.4f));
        centre.AddComponent<NavObstacleMarker>(m => m.circleRadius = 1.4f);
        return centre;
    }

    /// <summary>A launch pad: striped edge, dark deck, a translucent placeholder rocket and the real one (hidden until paid).</summary>
    public static SceneObject Pad(SceneObject root, string name, Vector3 at)
    {
        var pad = Parts.Empty(root, name, at);
        pad.Tag = Tags.LaunchPad;
        Parts.Shape(pad, "Edge", MeshKind.Cube, Parts.Stripes, new Vector3(0f, 0.1f, 0f), new Vector3(3.2f, 0.2f, 3.2f));
        Parts.Shape(pad, "Deck", MeshKind.Cube, Parts.PadGrey, new Vector3(0f, 0.13f, 0f), new Vector3(2.8f, 0.22f, 2.8f));
        var ghost = Parts.Empty(pad, "PlaceholderRocket", new Vector3(0f, 1.3f, 0f));
        Parts.Shape(ghost, "Body", MeshKind.Cylinder, Parts.Ghost, Vector3.Zero, new Vector3(0.8f, 1.9f, 0.8f));
        Parts.Shape(ghost, "Nose", MeshKind.Cone, Parts.Ghost, new Vector3(0f, 1.35f, 0f), new Vector3(0.8f));
        var rocket = Parts.Empty(pad, "Rocket", BaseEconomy.RocketGroupAt);
        RocketModel(rocket, "RocketBody", BaseEconomy.RocketBodyAt - BaseEconomy.RocketGroupAt);
        rocket.SetActive(false);
        pad.AddComponent<NavObstacleMarker>(m => m.size = new Vector2(3.2f, 3.2f));
        BaseEconomy.PadEconomy(pad, ghost, rocket);
        return pad;
    }

    public static SceneObject RocketModel(SceneObject parent, string name, Vector3 at)
    {
        var rocket = Parts.Empty(parent, name, at);
        Parts.Shape(rocket, "Body", MeshKind.Cylinder, Parts.Hull, Vector3.Zero, new Vector3(0.8f, 1.9f, 0.8f));
        Parts.Shape(rocket, "Nose", MeshKind.Cone, Parts.FactoryOrange, new Vector3(0f, 1.35f, 0f), new Vector3(0.8f));
        Parts.Shape(rocket, "Band", MeshKind.Cylinder, Parts.UpgradeBlue, new Vector3(0f, 0.4f, 0f), new Vector3(0.84f, 0.18f, 0.84f));
        for (int i = 0; i < 3; i++)
        {
            var fin = Parts.Shape(rocket, $"Fin{i + 1}", MeshKind.Cube, Parts.FactoryOrange, Vector3.Zero, new Vector3(0.08f, 0.6f, 0.5f));
            fin.Transform.LocalEulerAngles = new Vector3(0f, i * 120f, 0f);
            fin.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, -0.75f, 0.45f), EulerMath.FromEuler(0f, i * 120f, 0f));
        }
        return rocket;
    }

    /// <summary>An oil pump site: an amber derrick over a dashed floor marker.</summary>
    public static SceneObject PumpSite(SceneObject root, string name, Vector3 at)
    {
        var site = Parts.Empty(root, name, at);
        site.Tag = Tags.OilPump;
        var floor = Parts.Shape(site, "FloorMarker", MeshKind.Plane, Parts.Dashed, new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 1f, 2.6f));
        var price = BaseEconomy.PumpPricePanel(site);
        var pump = Parts.Empty(site, "Pump", Vector3.Zero);
        Parts.Shape(pump, "Base", MeshKind.Cylinder, Parts.PumpAmber, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 1.4f));
        Parts.Shape(pump, "Tower", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 1.1f, 0f), new Vector3(0.4f, 1.2f, 0.4f));
        var beam = Parts.Shape(pump, "Beam", MeshKind.Cube, Parts.PumpAmber, new Vector3(0f, 1.75f, 0f), new Vector3(0.3f, 0.25f, 1.8f));
        beam.AddComponent<Effects.RockingMotion>(r => { r.Degrees = 14f; r.PeriodSeconds = 2.4f; });
        site.AddComponent<NavObstacleMarker>(m => m.circleRadius = 1.1f);
        BaseEconomy.PumpEconomy(site, floor, pump, price);
        return site;
    }
}
