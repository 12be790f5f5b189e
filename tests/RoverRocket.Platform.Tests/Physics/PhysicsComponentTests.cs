/*
 * Runs the scene-level colliders and rigid bodies through whole frames and checks both the
 * resulting transforms and the contact events that objects receive. Tests build a small scene,
 * keep hold of its objects through captured variables, let a World run some frames and then move,
 * push or change something and run on. ContactLog sits on the objects under test and records begin
 * and end events as text, so one list comparison checks their order, number and partner. Ground
 * and Ball set up the common parts.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

/// <summary>Records what a receiver got, one line per report, with the step it came in.</summary>
public sealed class ContactLog : Behaviour, ICollisionReceiver, ITriggerReceiver
{
    /// <summary>
    /// Holds begin, end, enter and exit events in order of arrival, as the event word and the other
    /// object's name; continuing contacts are left out so the list doesn't depend on how long a
    /// contact lasts.
    /// </summary>
    public readonly List<string> Lines = new();
    public Vector3 LastNormal;

    private string Step => $"{Engine.Clock.FrameCount}";

    public void OnCollisionBegin(Collision c)
    {
        Lines.Add($"begin {c.OtherObject.Name}");
        // A report may carry no points; the last known normal is then kept.
        if (c.ContactCount > 0)
        {
            LastNormal = c.GetContact(0).Normal;
        }
    }

    /// <summary>
    /// Refreshes the normal while contact lasts, so a test reads the settled direction and not the
    /// one at first impact.
    /// </summary>
    public void OnCollisionContinue(Collision c)
    {
        if (c.ContactCount > 0)
        {
            LastNormal = c.GetContact(0).Normal;
        }
    }

    public void OnCollisionEnd(Collision c) => Lines.Add($"end {c.OtherObject.Name}");

    public void OnOverlapBegin(Collider other) => Lines.Add($"enter {other.Object.Name}");

    public void OnOverlapContinue(Collider other) => Stays++;

    public void OnOverlapEnd(Collider other) => Lines.Add($"exit {other.Object.Name}");

    /// <summary>
    /// Counts continuing overlaps, which tests check against a range because the exact frame of
    /// entry may shift.
    /// </summary>
    public int Stays;

    public override string ToString() => Step;
}

public sealed class PhysicsComponentTests
{
    /// <summary>
    /// Builds a world whose scene holds a ground collider plus whatever the callback adds. The
    /// callback has run by the time this returns, so objects captured inside it can be used
    /// straight away.
    /// </summary>
    private static World Ground(Action<RoverRocket.Platform.SceneGraph.Scene> build)
    {
        var world = new World();
        world.Add(0, scene =>
        {
            scene.CreateObject("Ground").AddComponent<GroundCollider>();
            build(scene);
        }).Load();
        return world;
    }

    /// <summary>
    /// Makes a dynamic sphere: the collider is configured as it is added, and the body keeps its
    /// default settings, gravity included.
    /// </summary>
    private static SceneObject Ball(RoverRocket.Platform.SceneGraph.Scene scene, string name, Vector3 at, float radius = 0.5f)
    {
        var ball = scene.CreateObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>(c => c.radius = radius);
        ball.AddComponent<RigidBody>();
        return ball;
    }

    [Fact]
    public void DroppedSphere_ComesToRestOnGround_WithNormalPointingUp()
    {
        SceneObject? ball = null;
        ContactLog? log = null;
        var world = Ground(scene =>
        {
            ball = Ball(scene, "Ball", new Vector3(0f, 3f, 0f));
            log = ball.AddComponent<ContactLog>();
        });

        world.Run(240);

        Assert.InRange(ball!.Transform.Position.Y, 0.45f, 0.52f);
        // A single begin and no end over 240 frames shows that the ball neither bounced clear nor
        // lost contact while resting.
        Assert.Equal(["begin Ground"], log!.Lines);
        Assert.True(Vector3.Dot(log.LastNormal, Axes.Up) > 0.9f, $"normal {log.LastNormal} should point up towards the ball");
    }

    [Fact]
    public void TriggerOnChildOfBody_ReportsToBodyObject_EnterStayExitOnce()
    {
        SceneObject? rover = null;
        ContactLog? roverLog = null;
        ContactLog? stoneLog = null;
        var world = new World();
        world.Add(0, scene =>
        {
            rover = scene.CreateObject("Rover");
            rover.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            roverLog = rover.AddComponent<ContactLog>();
            var zone = scene.CreateObject("Zone", rover);
            // The trigger sits on the child while the body and the log sit on the parent. The
            // parent must hear of the overlap, yet the stone must hear the child's name, Zone.
            zone.AddComponent<SphereCollider>(c => { c.radius = 1f; c.IsTrigger = true; });
            var stone = scene.CreateObject("Stone");
            stone.Transform.Position = new Vector3(5f, 0f, 0f);
            stone.AddComponent<SphereCollider>(c => c.radius = 0.3f);
            stoneLog = stone.AddComponent<ContactLog>();
        }).Load();

        world.Run(5);
        // Moving from 0 to 5 puts the zone right over the stone. Before that they are 5 apart,
        // well beyond their combined radii of 1.3, so no event may come early.
        rover!.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Run(10);
        // Read before the rover leaves, so the count covers just the ten frames spent on the
        // stone.
        int stays = roverLog!.Stays;
        rover.Transform.Position = new Vector3(-5f, 0f, 0f);
        world.Run(10);

        Assert.Equal(["enter Stone", "exit Stone"], roverLog.Lines);
        Assert.Equal(["enter Zone", "exit Zone"], stoneLog!.Lines);
        // One of the ten frames goes to the enter event and a few may pass before the move is
        // noticed, hence a range and not an exact count.
        Assert.InRange(stays, 6, 10);
    }

    [Fact]
    public void ObjectWithTwoColliders_HearsOfOneTriggerOnce()
    {
        SceneObject? rover = null;
        ContactLog? log = null;
        var world = new World();
        world.Add(0, scene =>
        {
            rover = scene.CreateObject("Rover");
            rover.Transform.Position = new Vector3(6f, 0f, 0f);
            rover.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            rover.AddComponent<SphereCollider>(c => c.radius = 0.5f);
            // A solid and a trigger collider on the same object both reach the button, making two
            // overlapping pairs that must be merged into one enter and one exit.
            rover.AddComponent<SphereCollider>(c => { c.radius = 1f; c.IsTrigger = true; });
            log = rover.AddComponent<ContactLog>();
            var button = scene.CreateObject("Button");
            button.AddComponent<BoxCollider>(c => { c.size = new Vector3(1f, 1f, 1f); c.IsTrigger = true; });
        }).Load();
        world.Run(3);

        rover!.Transform.Position = Vector3.Zero;
        world.Run(5);
        int stays = log!.Stays;
        rover.Transform.Position = new Vector3(6f, 0f, 0f);
        world.Run(5);

        Assert.Equal(["enter Button", "exit Button"], log.Lines);
        // Five frames allow at most five stays if the object is told once a frame; counting both
        // colliders would soon go past that.
        Assert.InRange(stays, 2, 5);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RemovingOneSide_EndsTheOverlapWithOneExit(string how)
    {
        SceneObject? stone = null;
        ContactLog? roverLog = null;
        var world = new World();
        world.Add(0, scene =>
        {
            var rover = scene.CreateObject("Rover");
            rover.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            rover.AddComponent<SphereCollider>(c => { c.radius = 1f; c.IsTrigger = true; });
            roverLog = rover.AddComponent<ContactLog>();
            stone = scene.CreateObject("Stone");
            stone.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        }).Load();
        // Both objects stand at the origin, so the overlap begins without any move and is
        // established before the stone is taken away.
        world.Run(5);

        // Three ways for a collider to drop out: its component is switched off, its object is
        // switched off, or its object is destroyed. The partner must get the exit in each case,
        // with the stone's name still readable.
        switch (how)
        {
            case "disable": stone!.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate": stone!.SetActive(false); break;
            default: stone!.Destroy(); break;
        }
        world.Run(5);

        Assert.Equal(["enter Stone", "exit Stone"], roverLog!.Lines);
    }

    [Fact]
    public void TriggerOverlap_NeverPushesTheBodyThrough()
    {
        SceneObject? ball = null;
        SceneObject? free = null;
        var world = new World();
        world.Add(0, scene =>
        {
            ball = Ball(scene, "Ball", new Vector3(0f, 4f, 0f));
            // The control ball falls from the same height but 20 units aside, clear of the gate.
            free = Ball(scene, "Free", new Vector3(20f, 4f, 0f));
            var gate = scene.CreateObject("Gate");
            gate.AddComponent<BoxCollider>(c => { c.size = new Vector3(4f, 1f, 4f); c.IsTrigger = true; });
        }).Load();

        world.Run(90);

        // The gate's underside is at -0.5, so below -2 the ball has passed right through.
        Assert.True(ball!.Transform.Position.Y < -2f, $"ball stopped at {ball.Transform.Position.Y}");
        // Equal heights to four decimals show that the trigger didn't even slow the ball.
        Assert.Equal(free!.Transform.Position.Y, ball.Transform.Position.Y, 4);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransform_PushesDynamicBody()
    {
        SceneObject? pusher = null;
        SceneObject? crate = null;
        var world = Ground(scene =>
        {
            pusher = scene.CreateObject("Pusher");
            pusher.Transform.Position = new Vector3(-2f, 0.5f, 0f);
            pusher.AddComponent<BoxCollider>();
            pusher.AddComponent<RigidBody>(b => b.IsKinematic = true);
            crate = Ball(scene, "Crate", new Vector3(0f, 0.5f, 0f));
        });
        world.Run(10);

        // The pusher advances 2 / 60 a frame for 120 frames, 4 units in all, from -2 to 2. Small
        // moves let it press against the crate where one jump would skip the contact.
        for (int i = 0; i < 120; i++)
        {
            pusher!.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
            world.Run(1);
        }

        Assert.True(crate!.Transform.Position.X > 1.5f, $"crate only reached x = {crate.Transform.Position.X}");
        // The kinematic pusher must end where its transform was put; the crate may not hold it
        // back.
        Assert.InRange(pusher!.Transform.Position.X, 1.99f, 2.01f);
    }

    [Fact]
    public void ExplosionForce_ScattersClusterOutwards_AndSparesBodiesOutsideRadius()
    {
        var pieces = new List<SceneObject>();
        SceneObject? far = null;
        var world = new World();
        world.Add(0, scene =>
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                // Six pieces at 60 degree steps on a ring of radius 0.8 are 0.8 apart, twice their
                // diameter, so the blast alone sets them moving.
                var p = Ball(scene, $"Piece{i}", new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.8f, 0.2f);
                p.GetComponent<RigidBody>()!.UseGravity = false;
                pieces.Add(p);
            }
            far = Ball(scene, "Far", new Vector3(0f, 10f, 0f), 0.2f);
            far.GetComponent<RigidBody>()!.UseGravity = false;
        }).Load();
        world.Run(1);

        foreach (var p in pieces.Append(far!))
        {
            // The far ball gets the same call but lies 10 from the centre, outside the radius of
            // 3.
            p.GetComponent<RigidBody>()!.AddExplosionForce(50f, Vector3.Zero, 3f, 0f, ForceMode.Impulse);
        }
        world.Run(30);

        foreach (var p in pieces)
        {
            Assert.True(p.Transform.Position.Length() > 1.5f, $"{p.Name} stayed at {p.Transform.Position}");
        }
        // Exact equality works because, without gravity or a push, nothing may change this
        // position at all.
        Assert.Equal(new Vector3(0f, 10f, 0f), far!.Transform.Position);
    }

    [Fact]
    public void FrozenRotation_HoldsUnderOffCentreImpulse()
    {
        SceneObject? ball = null;
        var world = new World();
        world.Add(0, scene =>
        {
            ball = Ball(scene, "Ball", Vector3.Zero);
            var rb = ball.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.FreezeRotation = AxisLock.All;
        }).Load();
        world.Run(1);

        // The offset (0.5, 0.3, 0) turns this push into torque (1.5, -2.5, 0), which would spin a
        // free ball.
        ball!.GetComponent<RigidBody>()!.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(0.5f, 0.3f, 0f), ForceMode.Impulse);
        world.Run(60);

        // The dot product with identity is the cosine of half the turn, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(ball.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"rotation drifted to {ball.Transform.Rotation}");
        Assert.True(ball.Transform.Position.Z > 1f);
    }

    [Fact]
    public void BodyAddedAtRunTime_TakesOverTheStaticColliderAndFalls()
    {
        SceneObject? piece = null;
        var world = Ground(scene =>
        {
            piece = scene.CreateObject("Piece");
            piece.Transform.Position = new Vector3(0f, 2f, 0f);
            piece.AddComponent<SphereCollider>();
        });
        world.Run(30);
        // With a collider but no body the piece is static, so its height must be exactly
        // unchanged.
        Assert.Equal(2f, piece!.Transform.Position.Y);

        // The collider is already in use as a static one here; the new body has to claim it, or
        // the piece would hang in the air.
        var rb = piece.AddComponent<RigidBody>(b => b.FreezeRotation = AxisLock.All);
        world.Run(120);

        Assert.Same(rb, piece.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.InRange(piece.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void DynamicChildOfMovingParent_FollowsTeleportsAndWritesItsPoseBack()
    {
        SceneObject? holder = null;
        SceneObject? ball = null;
        var world = Ground(scene =>
        {
            holder = scene.CreateObject("Holder");
            ball = Ball(scene, "Ball", new Vector3(0f, 3f, 0f));
            ball.SetParent(holder);
        });
        world.Run(120);
        Assert.InRange(ball!.Transform.Position.Y, 0.45f, 0.52f);

        // The resting ball's parent moves by 4 and the ball must go along. Were the body to keep
        // its old position, it would write world X = 0 back and leave the local X at -4.
        holder!.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Run(1);

        Assert.InRange(ball.Transform.Position.X, 3.99f, 4.01f);
        Assert.InRange(ball.Transform.LocalPosition.X, -0.01f, 0.01f);
    }

    [Fact]
    public void SleepingBody_MovedByItsTransform_WakesAndFallsFromThere()
    {
        SceneObject? ball = null;
        var world = Ground(scene => ball = Ball(scene, "Ball", new Vector3(0f, 0.5f, 0f)));
        // Long enough for the ball to come to rest and fall asleep; the assertion below makes sure
        // of it, since otherwise waking wouldn't be tested.
        world.Run(300);
        var rb = ball!.GetComponent<RigidBody>()!;
        Assert.True(rb.IsSleeping);

        // The new place is above the ground, so a body that slept on would stay at height 3.
        ball.Transform.Position = new Vector3(2f, 3f, 0f);
        world.Run(90);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(ball.Transform.Position.X, 1.99f, 2.01f);
    }

    public enum LateSetting { Trigger, Kinematic, NoGravity, Drag }

    /// <summary>A setting written once the body is in the space acts from the next step, as it would have at creation.</summary>
    [Theory]
    [InlineData(LateSetting.Trigger)]
    [InlineData(LateSetting.Kinematic)]
    [InlineData(LateSetting.NoGravity)]
    [InlineData(LateSetting.Drag)]
    public void SettingWrittenAfterTheBodyExists_Acts(LateSetting setting)
    {
        SceneObject? ball = null;
        var world = Ground(scene => ball = Ball(scene, "Ball", new Vector3(0f, 3f, 0f)));
        // The ball is in mid-fall after ten frames, so its body exists and is moving when the
        // setting is written.
        world.Run(10);
        var rb = ball!.GetComponent<RigidBody>()!;
        switch (setting)
        {
            case LateSetting.Trigger: ball.GetComponent<SphereCollider>()!.IsTrigger = true; break;
            case LateSetting.Kinematic: rb.IsKinematic = true; break;
            // Clearing the velocity leaves gravity as the one thing that could change it again.
            case LateSetting.NoGravity: rb.UseGravity = false; rb.Velocity = Vector3.Zero; break;
            // Gravity is off and the speed is sideways, so drag alone can slow the ball.
            case LateSetting.Drag: rb.UseGravity = false; rb.Drag = 0.2f; rb.Velocity = new Vector3(5f, 0f, 0f); break;
        }
        // A few frames pass before the reference values are taken, so the later comparison covers
        // only time in which the setting is in force.
        world.Run(5);
        var (heightThen, velocityThen) = (ball.Transform.Position.Y, rb.Velocity);
        world.Run(120);

        var (height, velocity) = (ball.Transform.Position.Y, rb.Velocity);
        switch (setting)
        {
            // A trigger pushes nothing: the ball falls through the ground.
            case LateSetting.Trigger: Assert.True(height < 0f, $"stood at {height}"); break;
            case LateSetting.Kinematic: Assert.Equal(heightThen, height, 4); break;
            case LateSetting.NoGravity: Assert.Equal(velocityThen.Y, velocity.Y, 4); break;
            // Falling under 1 percent within 120 frames takes an average loss of about 3.8 percent
            // a frame.
            case LateSetting.Drag: Assert.True(velocity.X < 0.01f * velocityThen.X, $"still at {velocity.X} from {velocityThen.X}"); break;
        }
    }

    [Fact]
    public void TemplateCopy_CarriesTheBodyAndColliderSettings()
    {
        SceneObject? template = null;
        var world = Ground(scene =>
        {
            template = scene.CreateObject("Template");
            template.AddComponent<SphereCollider>(c => { c.radius = 0.7f; c.IsTrigger = true; });
            template.AddComponent<RigidBody>(b => { b.Mass = 3f; b.IsKinematic = true; b.UseGravity = false; b.Drag = 0.5f; b.FreezeRotation = AxisLock.All; });
            // The template is switched off so it takes no part in the simulation; the copy is
            // therefore switched on explicitly after it is spawned.
            template.SetActive(false);
        });

        var copy = world.Scene.Spawn(template!, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        world.Run(30);

        var rb = copy.GetComponent<RigidBody>()!;
        var c = copy.GetComponent<SphereCollider>()!;
        Assert.Equal((3f, true, false, 0.5f, AxisLock.All), (rb.Mass, rb.IsKinematic, rb.UseGravity, rb.Drag, rb.FreezeRotation));
        Assert.Equal((0.7f, true), (c.radius, c.IsTrigger));
        // The copied kinematic and gravity settings must also take effect: the copy hangs at
        // exactly 2 for 30 frames.
        Assert.Equal(2f, copy.Transform.Position.Y);
    }
}
