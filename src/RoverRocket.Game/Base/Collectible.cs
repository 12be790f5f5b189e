using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// A stone or gem crystal on the base. The rover pulls it (or, on an even draw, only nudges it), it lands on the truck's
/// bed and stays inside the bed until the factory takes it; from there it flies in, queues, and flies out to its store.
/// A gem's colour is its object name; a collectible tagged "Gems" is a gem, every other one a stone.
/// </summary>
public sealed partial class Collectible : Behaviour
{
    /// <summary>True from the end of the landing on the truck until the flight into the factory starts.</summary>
    public bool IsOnTruck;

    /// <summary>Seconds; drawn anew in [0.3, 0.7] at every pull, the base of the pull and landing durations.</summary>
    public float PullSeconds;

    public int PullMark;

    /// <summary>The pop sound, added by the collectible itself.</summary>
    public AudioSource? PopSound;

    // The collectible's two tags, under the names its older callers (benches, tests, the busy base) use.
    public const string GemTag = Tags.Gems;
    public const string StoneTag = Tags.Stone;

    public const string RedName = "Red CryStal";
    public const string YellowName = "Yellow CryStall";
    public const string GreenName = "Green CryStal";

    /// <summary>Local scale of the halo a crystal may get before its first frame.</summary>
    public const float GlowScale = 14f;

    /// <summary>How far a pop's pitch wanders from one to the next, as a share.</summary>
    public const float PopPitchJitter = 0.08f;

    // Uniform scales of each step, gem then stone; they fit the level's models.
    public const float PullGemScale = 0.050541706f;
    public const float PullStoneScale = 0.008500094f;
    public const float TruckGemScale = 0.01950049f;
    public const float TruckStoneScale = 0.004500094f;

    /// <summary>Collider radius of a stone once it rests on the truck, in its own units.</summary>
    public const float TruckStoneRadius = 15f;

    /// <summary>The truck bed in the bed anchor's frame: a loaded collectible is put back inside it after every frame.</summary>
    public static readonly Vector3 BedMin = new(-1.062f, -2.01f, -1.739f);
    public static readonly Vector3 BedMax = new(1.062f, -1.087f, 1.68f);

    /// <summary>
    /// Frames a loaded piece must stay within <see cref="SettleDistance"/> of where it lay the frame before until it
    /// rides: from then on its collider is part of the truck's body and it no longer simulates on its own.
    /// </summary>
    public const int SettleFrames = 15;

    /// <summary>Bed-anchor units a resting piece may move in a frame and still count as settled.</summary>
    public const float SettleDistance = 0.004f;

    /// <summary>Seconds of game time after its landing at which a loaded piece rides, settled or not.</summary>
    public const float RideAfterSeconds = 3f;

    public bool IsGem => Object.Tag == Tags.Gems;

    /// <summary>
    /// True while a settled piece of the load rides the truck: its own body is off and its collider moves with the
    /// truck's, so the pile costs the simulation nothing while the truck drives; pieces still landing rest on it.
    /// </summary>
    public bool IsRiding => riding;

    /// <summary>A gem's colour, by its object name; null for a stone or a gem of another name, which counts nowhere.</summary>
    public GemColour? Colour => !IsGem ? null : Object.Name switch
    {
        RedName => GemColour.Red,
        YellowName => GemColour.Yellow,
        GreenName => GemColour.Green,
        _ => null,
    };

    private RigidBody? loadBody;

    // Settling on the truck: frames at rest, seconds loaded and where it lay, in the bed anchor's frame.
    private bool riding;
    private int restFrames;
    private float loadedSeconds;
    private Vector3 lastBedPosition;

    // Landing on the truck: the collider grows with the piece, and the scale it last took.
    private bool landing;
    private float fittedScale;

    protected override void OnStart()
    {
        IsOnTruck = false;
        Object.AddComponent<AudioSource>();
        PopSound = GetComponent<AudioSource>();
        if (PopSound is not null)
        {
            PopSound.playOnStart = false;
            PopSound.clip = GameManager.Current?.PopSound;
            // Pickups pop in runs of dozens; no two alike.
            PopSound.pitchJitter = PopPitchJitter;
        }

        // Half of the collectibles get no glow.
        if (Random.Range(0, 20) % 2 == 0)
        {
            return;
        }
        var registry = GameManager.Current;
        var glow = Object.Name switch
        {
            YellowName => registry?.YellowGlow,
            RedName => registry?.RedGlow,
            GreenName => registry?.GreenGlow,
            _ => null,
        };
        if (glow is not null)
        {
            Spawn(glow, Transform).Transform.LocalScale = new Vector3(GlowScale);
        }
    }

    /// <summary>
    /// Starts a pull towards <paramref name="target"/>: on an odd draw the collectible flies into the rover, shrinks away
    /// and lands on the truck a moment later; on an even draw it only gets a small push. <paramref name="speed"/> is unused.
    /// </summary>
    public void Pull(Transform target, float speed)
    {
        if (IsOnTruck || IsInTruckLoad())
        {
            return;
        }
        PullMark = 2;
        int draw = Random.Range(0, 20);
        PullSeconds = Random.Range(0.3f, 0.7f);
        var body = GetComponent<RigidBody>();
        if (draw % 2 == 0)
        {
            // The push is drawn across the bed's width and length.
            float x = Random.Range(BedMin.X, BedMax.X);
            float y = Random.Range(0.01f, 1.02f);
            float z = Random.Range(BedMin.Z, BedMax.Z);
            body?.AddForce(new Vector3(x, y, z), ForceMode.Force);
            return;
        }

        Object.SetParent(target, keepWorldPosition: true);
        var collider = GetComponent<SphereCollider>();
        if (collider is not null)
        {
            collider.Enabled = true;
        }
        if (body is not null)
        {
            body.IsKinematic = true;
            // A kinematic piece flying through the rover would shove it aside; in flight it touches nothing.
            body.DetectCollisions = false;
        }
        PopSound?.Play();

        bool gem = IsGem;
        Transform.ScaleTo(gem ? PullGemScale : PullStoneScale, PullSeconds / 3f).Then(() =>
        {
            Transform.LocalMoveTo(target.LocalPosition, PullSeconds);
            float shrink = gem ? PullSeconds * 0.5f + 0.3f : PullSeconds * 0.5f;
            Transform.ScaleTo(0f, shrink).Then(() =>
            {
                Object.SetActive(false);
                // Cuts the move into the rover short if it is still running.
                Transform.KillTweens();
                Schedule(nameof(LandOnTruck), PullSeconds);
            });
        });
    }

    /// <summary>Lands the collectible on the truck's bed, or destroys it when the truck filled up meanwhile.</summary>
    public void LandOnTruck()
    {
        var hub = BaseHub.Current;
        var truck = hub?.Truck;
        if (hub is null || truck is null)
        {
            return;
        }
        if (truck.Load.Count >= hub.TruckLimit)
        {
            Object.Destroy();
            return;
        }
        truck.AddToLoad(Object);

        Object.SetActive(true);
        var collider = GetComponent<SphereCollider>();
        if (collider is not null)
        {
            collider.Enabled = true;
        }
        var body = GetComponent<RigidBody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.DetectCollisions = true;
        }
        CancelScheduled(nameof(LandOnTruck));
        restFrames = 0;
        loadedSeconds = 0f;

        if (truck.BedAnchor is { } bed)
        {
            Object.SetParent(bed, keepWorldPosition: true);
        }
        Transform.LocalPosition = Vector3.Zero;

        bool gem = IsGem;
        landing = true;
        fittedScale = 0f;
        Transform.ScaleTo(gem ? TruckGemScale : TruckStoneScale, PullSeconds).Then(() =>
        {
            landing = false;
            IsOnTruck = true;
            if (!gem && collider is not null)
            {
                collider.radius = TruckStoneRadius;
            }
            FitCollider(collider);
        });
    }

    protected override void OnAfterFrame()
    {
        if (!IsOnTruck)
        {
            if (landing)
            {
                GrowCollider();
            }
            return;
        }
        var p = Transform.LocalPosition;
        var inside = Vector3.Clamp(p, BedMin, BedMax);
        if (inside != p)
        {
            // Put back on the nearest point of the bed, and stopped: whatever carried it out must not carry it out again.
            Transform.LocalPosition = inside;
            loadBody ??= GetComponent<RigidBody>();
            if (loadBody is not null)
            {
                loadBody.Velocity = Vector3.Zero;
            }
            if (riding)
            {
                // Its collider sits on the truck's body where the piece lay; it moves with the piece.
                FitCollider(GetComponent<SphereCollider>());
            }
        }
        if (!riding)
        {
            Settle(inside);
        }
    }

    // Only game time counts: a paused game holds a falling piece still, and it must not ride in mid-air.
    private void Settle(Vector3 bedPosition)
    {
        float dt = Time.DeltaSeconds;
        if (dt <= 0f)
        {
            return;
        }
        loadedSeconds += dt;
        restFrames = Vector3.DistanceSquared(bedPosition, lastBedPosition) <= SettleDistance * SettleDistance ? restFrames + 1 : 0;
        lastBedPosition = bedPosition;
        if (restFrames >= SettleFrames || loadedSeconds >= RideAfterSeconds)
        {
            Ride();
        }
    }

    /// <summary>Riding starts: the piece's body goes off and its collider joins the truck's body where it lies.</summary>
    private void Ride()
    {
        loadBody ??= GetComponent<RigidBody>();
        if (loadBody is null || riding)
        {
            return;
        }
        riding = true;
        loadBody.Velocity = Vector3.Zero;
        loadBody.AngularVelocity = Vector3.Zero;
        loadBody.Enabled = false;
        restFrames = 0;
    }

    /// <summary>Riding ends for a piece leaving the truck; its body stays off (the caller decides what it needs next).</summary>
    private void StopRiding() => riding = false;

    // It shows again at no size at all; a collider that sprang to full size at the end would burst out of the pile.
    private void GrowCollider()
    {
        float scale = Transform.LocalScale.X;
        if (scale > fittedScale * 1.15f)
        {
            fittedScale = scale;
            FitCollider(GetComponent<SphereCollider>());
        }
    }

    // A pull that starts while the collectible is landing on the truck would load it twice.
    private bool IsInTruckLoad() => BaseHub.Current?.Truck is { } truck && truck.Load.Contains(Object);

    // Our colliders take their size from the radius and the object's scale when they join the simulation; rejoining
    // gives a resized collectible its new size.
    private static void FitCollider(SphereCollider? collider)
    {
        if (collider is { Enabled: true })
        {
            collider.Enabled = false;
            collider.Enabled = true;
        }
    }
}
