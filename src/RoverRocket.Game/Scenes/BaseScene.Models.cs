/*
 * Builds the base's rover, truck, factory, upgrade centre, launch pads and pump sites from
 * primitive shapes. A builder makes an empty group at its place, hangs shapes under it in the
 * group's own coordinates with +Z as the front of the vehicles, then adds navigation and behaviour
 * components where the model needs them. Pad calls RocketModel for its real rocket, and Pad and
 * PumpSite finish by handing their pieces to PadEconomy and PumpEconomy, so those pieces must
 * exist first. Guide later finds a pad's button by the path "Rocket/LaunchBtn", which ties it to
 * the child name used here.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Scene;

namespace RoverRocket.Game.Scenes;

public static partial class BaseScene
{
    /// <summary>The rover: a white hull with a blue cab on four dark wheels, a hover ring under it and a pull point in front.</summary>
    private static SceneObject Rover(SceneObject root, out SceneObject hover, out Transform hitPoint, out PlayerMoveController move)
    {
        var rover = Parts.Empty(root, "Rover", RoverStart);
        rover.Tag = "Player";
        // Only the visible hull hangs under Body; the hover ring, pull point and dust hang from
        // the rover itself, so tilting or moving Body leaves them where they are.
        var body = Parts.Empty(rover, "Body", new Vector3(0f, 0.45f, 0f));
        Parts.Shape(body, "Chassis", MeshKind.Cube, Parts.Hull, Vector3.Zero, new Vector3(1f, 0.4f, 1.5f));
        Parts.Shape(body, "Cab", MeshKind.Cube, Parts.UpgradeBlue, new Vector3(0f, 0.35f, 0.25f), new Vector3(0.7f, 0.35f, 0.6f));
        Parts.Shape(body, "Dish", MeshKind.Cylinder, Parts.HullGrey, new Vector3(0.25f, 0.6f, -0.45f), new Vector3(0.35f, 0.06f, 0.35f));
        Parts.Shape(body, "Antenna", MeshKind.Cylinder, Parts.Dark, new Vector3(-0.3f, 0.7f, -0.5f), new Vector3(0.04f, 0.6f, 0.04f));
        for (int i = 0; i < 4; i++)
        {
            // Parity picks the side and the half picks the axle: wheels 0 and 1 go left and right
            // at z -0.5, wheels 2 and 3 left and right at z 0.5.
            float x = i % 2 == 0 ? -0.58f : 0.58f;
            float z = i < 2 ? -0.5f : 0.5f;
            var wheel = Parts.Shape(body, $"Wheel{i + 1}", MeshKind.Cylinder, Parts.Tyre, new Vector3(x, -0.22f, z), new Vector3(0.45f, 0.2f, 0.45f));
            // A cylinder stands along Y, so a quarter turn about Z lays its axis across the
            // vehicle; its Y scale of 0.2 then becomes the tyre's width.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        hover = Parts.Empty(rover, "HoverFx", new Vector3(0f, 0.08f, 0f));
        Parts.Shape(hover, "Ring", MeshKind.Torus, Material.Glow(Rgba.Hex("#7FE3FF", 0.7f), "hover"), Vector3.Zero, new Vector3(1.8f, 0.2f, 1.8f));
        // The chassis ends at z 0.75, so this point floats 0.15 ahead of the hull.
        hitPoint = Parts.Empty(rover, "HitPoint", new Vector3(0f, 0.6f, 0.9f)).Transform;
        Parts.Effect(rover, "Dust", new Vector3(0f, 0.1f, -0.9f), EmitterLooks.Dust);
        move = rover.AddComponent<PlayerMoveController>();
        return rover;
    }

    /// <summary>The truck: a grey flatbed with an orange cab; its load sits under the bed anchor.</summary>
    private static TruckController Truck(SceneObject root)
    {
        var truck = Parts.Empty(root, "Truck", TruckStart);
        // Modelled at full size: the hub scales the whole truck to 0.65 and up.
        var body = Parts.Empty(truck, "Body", new Vector3(0f, 0.7f, 0f));
        Parts.Shape(body, "Cab", MeshKind.Cube, Parts.FactoryOrange, new Vector3(0f, 0.35f, 1.15f), new Vector3(1.5f, 1.1f, 0.9f));
        Parts.Shape(body, "Window", MeshKind.Cube, Parts.Dark, new Vector3(0f, 0.55f, 1.62f), new Vector3(1.3f, 0.4f, 0.05f));
        Parts.Shape(body, "Chassis", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, -0.2f, 0f), new Vector3(1.6f, 0.3f, 3.2f));
        Parts.Shape(body, "Bed", MeshKind.Cube, Parts.Hull, new Vector3(0f, 0.1f, -0.45f), new Vector3(1.6f, 0.35f, 2.2f));
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -0.85f : 0.85f;
            // Integer division gives the axle row: i / 2 is 0, 1 or 2, which puts the pairs at z
            // -1.1, 0 and 1.1.
            float z = (i / 2 - 1) * 1.1f;
            var wheel = Parts.Shape(body, $"Wheel{i + 1}", MeshKind.Cylinder, Parts.Tyre, new Vector3(x, -0.35f, z), new Vector3(0.7f, 0.25f, 0.7f));
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        // The bed's top is at 0.7 + 0.1 + 0.175 = 0.975 in truck space, so the anchor sits just
        // above it, centred on the bed. Moving Body or the bed means moving this too, as it isn't
        // a child of either.
        Parts.Empty(truck, "BedAnchor", new Vector3(0f, 1.05f, -0.45f));
        var full = Parts.Shape(truck, "FullIcon", MeshKind.Gem, Material.Glow(Rgba.Hex("#FF5252"), "full"), new Vector3(0f, 2.6f, 0f), new Vector3(0.6f));
        full.SetActive(false);
        var fx = Parts.Effect(truck, "TruckFx", new Vector3(0f, 1.2f, -0.4f), e => EmitterLooks.Halo(e, Rgba.Hex("#FFFFFF")));
        fx.SetActive(false);
        // With acceleration 12 the truck reaches its speed of 1.5 in about an eighth of a second.
        // The radius of 0.8 is half the chassis width.
        truck.AddComponent<NavAgent>(a => { a.speed = 1.5f; a.acceleration = 12f; a.angularSpeed = 300f; a.stoppingDistance = 0.3f; a.radius = 0.8f; });
        return truck.AddComponent<TruckController>();
    }

    /// <summary>
    /// The factory's origin is at ground level in the middle of the hall, and the door is on the +X
    /// side.
    /// </summary>
    private static FactoryController Factory(SceneObject root)
    {
        var factory = Parts.Empty(root, "Factory", FactoryAt);
        factory.Tag = "Factory";
        Parts.Shape(factory, "Hall", MeshKind.Cube, Parts.Hull, new Vector3(0f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 2.8f));
        Parts.Shape(factory, "Stripe", MeshKind.Cube, Parts.FactoryOrange, new Vector3(0f, 2.25f, 0f), new Vector3(3.5f, 0.3f, 2.9f));
        Parts.Shape(factory, "Roof", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 2.5f, 0f), new Vector3(3.2f, 0.25f, 2.6f));
        Parts.Shape(factory, "Chimney", MeshKind.Cylinder, Parts.HullGrey, new Vector3(-1f, 3f, 0.7f), new Vector3(0.6f, 1.6f, 0.6f));
        // The hall's wall is at x 1.7, so the door stands out by 0.035 and isn't hidden inside it.
        Parts.Shape(factory, "Door", MeshKind.Cube, Parts.Dark, new Vector3(1.71f, 0.7f, 0f), new Vector3(0.05f, 1.3f, 1.4f));
        Parts.Shape(factory, "Intake", MeshKind.Cylinder, Parts.FactoryOrange, new Vector3(0.6f, 2.8f, -0.6f), new Vector3(0.9f, 0.4f, 0.9f));
        Parts.Effect(factory, "Smoke", new Vector3(-1f, 3.9f, 0.7f), EmitterLooks.Dust);
        // The blocked area repeats the hall's width and depth, so change both together; the
        // slightly wider stripe isn't counted.
        factory.AddComponent<NavObstacleMarker>(m => m.size = new Vector2(3.4f, 2.8f));
        return factory.AddComponent<FactoryController>();
    }

    /// <summary>
    /// The dome is a sphere centred only 0.3 above the ground, so its lower part is buried and its
    /// top comes to 1.5, where the beacon rests. The obstacle radius of 1.4 is half the dome's
    /// width.
    /// </summary>
    private static SceneObject UpgradeCenter(SceneObject root)
    {
        var centre = Parts.Empty(root, "UpgradeCenter", UpgradeCenterAt);
        centre.Tag = "UpgradeCenter";
        Parts.Shape(centre, "Dome", MeshKind.Sphere, Parts.Hull, new Vector3(0f, 0.3f, 0f), new Vector3(2.8f, 2.4f, 2.8f));
        var ring = Parts.Shape(centre, "Ring", MeshKind.Torus, Parts.UpgradeBlue, new Vector3(0f, 0.7f, 0f), new Vector3(3.3f, 2.4f, 3.3f));
        // At 25 degrees a second the ring takes 14.4 seconds for a full turn.
        ring.AddComponent<Effects.Spinner>(s => s.degreesPerSecond = new Vector3(0f, 25f, 0f));
        Parts.Shape(centre, "Beacon", MeshKind.Sphere, Material.Glow(Parts.Palette.UpgradeBlue, "beacon"), new Vector3(0f, 1.7f, 0f), new Vector3(0.4f));
        centre.AddComponent<NavObstacleMarker>(m => m.circleRadius = 1.4f);
        return centre;
    }

    /// <summary>A launch pad: striped edge, dark deck, a translucent placeholder rocket and the real one (hidden until paid).</summary>
    public static SceneObject Pad(SceneObject root, string name, Vector3 at)
    {
        var pad = Parts.Empty(root, name, at);
        pad.Tag = "Rocket";
        Parts.Shape(pad, "Edge", MeshKind.Cube, Parts.Stripes, new Vector3(0f, 0.1f, 0f), new Vector3(3.2f, 0.2f, 3.2f));
        // The deck reaches 0.24 against the edge's 0.2, so its top shows above the stripes instead
        // of sharing a plane with them.
        Parts.Shape(pad, "Deck", MeshKind.Cube, Parts.PadGrey, new Vector3(0f, 0.13f, 0f), new Vector3(2.8f, 0.22f, 2.8f));
        var ghost = Parts.Empty(pad, "PlaceholderRocket", new Vector3(0f, 1.3f, 0f));
        // The ghost's body and nose repeat the sizes and spacing in RocketModel; keep the two in
        // step so the placeholder matches the rocket it stands for.
        Parts.Shape(ghost, "Body", MeshKind.Cylinder, Parts.Ghost, Vector3.Zero, new Vector3(0.8f, 1.9f, 0.8f));
        Parts.Shape(ghost, "Nose", MeshKind.Cone, Parts.Ghost, new Vector3(0f, 1.35f, 0f), new Vector3(0.8f));
        var rocket = Parts.Empty(pad, "Rocket", RocketGroupAt);
        // The model is a child of the Rocket group, so the group's offset is taken off to leave
        // the body at RocketBodyAt in pad space.
        RocketModel(rocket, "RocketBody", RocketBodyAt - RocketGroupAt);
        rocket.SetActive(false);
        pad.AddComponent<NavObstacleMarker>(m => m.size = new Vector2(3.2f, 3.2f));
        PadEconomy(pad, ghost, rocket);
        return pad;
    }

    /// <summary>
    /// The position given is the middle of the body, not its foot: the body reaches 0.95 below it
    /// and the fins 1.05, so the model must be placed at least that high to clear the ground.
    /// </summary>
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
            // The offset is turned by the same angle as the fin, so each fin points outwards. For
            // i = 1 the 0.45 reach becomes about 0.39 sideways and -0.225 along Z, while the
            // height stays -0.75. The fin's inner edge lies at 0.2, inside the hull's 0.4 radius,
            // so no gap shows.
            fin.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, -0.75f, 0.45f), EulerMath.FromEuler(0f, i * 120f, 0f));
        }
        return rocket;
    }

    /// <summary>An oil pump site: an amber derrick over a dashed floor marker.</summary>
    public static SceneObject PumpSite(SceneObject root, string name, Vector3 at)
    {
        var site = Parts.Empty(root, name, at);
        site.Tag = "OilPump";
        var floor = Parts.Shape(site, "FloorMarker", MeshKind.Plane, Parts.Dashed, new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 1f, 2.6f));
        var price = PumpPricePanel(site);
        // The pump has its own group so that PumpEconomy receives it apart from the floor marker
        // and the price panel.
        var pump = Parts.Empty(site, "Pump", Vector3.Zero);
        Parts.Shape(pump, "Base", MeshKind.Cylinder, Parts.PumpAmber, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 1.4f));
        Parts.Shape(pump, "Tower", MeshKind.Cube, Parts.HullGrey, new Vector3(0f, 1.1f, 0f), new Vector3(0.4f, 1.2f, 0.4f));
        var beam = Parts.Shape(pump, "Beam", MeshKind.Cube, Parts.PumpAmber, new Vector3(0f, 1.75f, 0f), new Vector3(0.3f, 0.25f, 1.8f));
        beam.AddComponent<Effects.Rocker>(r => { r.degrees = 14f; r.periodSeconds = 2.4f; });
        // A radius of 1.1 covers the beam, which reaches 0.9 from the centre, as well as the
        // narrower base.
        site.AddComponent<NavObstacleMarker>(m => m.circleRadius = 1.1f);
        PumpEconomy(site, floor, pump, price);
        return site;
    }
}
