/*
 * Times a single physics step for the same scene built twice, once through PhysicsSpace and once
 * straight on a Jitter2 World as the baseline. Each benchmark has its own setup, which builds the
 * bodies from shared position generators and then runs the benchmark method itself to let the pile
 * settle. The step counters carry on from there, so both sides sweep their kinematic spheres along
 * the same path. A change to one setup has to be mirrored in the other, or the ratio stops
 * comparing like with like.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoverRocket.Platform.Physics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace RoverRocket.Benchmarks.Physics;


/// <summary>
/// One 0.02 s step of a loaded truck bed (250 spheres), 80 spheres on the ground and 10 kinematic trigger
/// spheres sweeping through them: our PhysicsSpace (with reports) against a bare Jitter2 world of the same bodies.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StepBenchmark : IDisposable
{
    private const float Dt = PhysicsSpace.FixedDeltaTime;
    private const float Radius = 0.15f;
    private const int BedCount = 250;
    private const int GroundCount = 80;
    private const int SweeperCount = 10;
    /// <summary>
    /// Settling goes through the benchmark methods, so the first call after setup already uses step
    /// 401 of the sweep.
    /// </summary>
    private const int SettleSteps = 400;

    /// <summary>Settled bodies sleep in Jitter; off models a load kept awake (e.g. a truck on the move).</summary>
    [Params(true, false)]
    public bool AllowSleeping { get; set; }

    private PhysicsSpace space = null!;
    private readonly List<PhysicsBody> sweepers = [];
    private int ourStep;

    private World bare = null!;
    private readonly List<JitterBody> bareSweepers = [];
    private int bareStep;

    [GlobalSetup(Target = nameof(PhysicsSpaceStep))]
    public void SetupOurs()
    {
        space = new PhysicsSpace { AllowSleeping = AllowSleeping };
        space.AddGround();
        foreach ((Vector3 centre, Vector3 size) in BedWalls())
        {
            space.AddStaticBox(centre, size);
        }

        foreach (Vector3 p in SpherePositions())
        {
            PhysicsBody b = space.CreateBody(p);
            b.AddSphere(Vector3.Zero, Radius);
        }

        for (int i = 0; i < SweeperCount; i++)
        {
            PhysicsBody s = space.CreateBody(SweeperPose(i, 0), kinematic: true);
            s.AddSphere(Vector3.Zero, 0.3f, isTrigger: true);
            sweepers.Add(s);
        }

        for (int i = 0; i < SettleSteps; i++)
        {
            PhysicsSpaceStep();
        }
    }

    /// <summary>
    /// Runs only for BareJitterStep, so the PhysicsSpace fields stay unset in this case, and the
    /// other way round.
    /// </summary>
    [GlobalSetup(Target = nameof(BareJitterStep))]
    public void SetupBare()
    {
        bare = new World
        {
            NarrowPhaseFilter = null,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = AllowSleeping,
        };
        // Drops each pair with a sensor before contacts are made, so the sweepers pass through the
        // spheres without pushing them or reporting an overlap.
        bare.DynamicTree.Filter = static (a, b) =>
            World.DefaultDynamicTreeFilter(a, b) && a is not SensorShape && b is not SensorShape;

        // The box is 20 high and centred at -10, which puts its top at y = 0, where the grid
        // spheres rest.
        AddBareStatic(new Vector3(0f, -10f, 0f), new Vector3(1000f, 20f, 1000f));
        foreach ((Vector3 centre, Vector3 size) in BedWalls())
        {
            AddBareStatic(centre, size);
        }

        foreach (Vector3 p in SpherePositions())
        {
            JitterBody b = bare.CreateRigidBody();
            b.Position = p;
            b.AddShape(new SphereShape(Radius));
            // Comes after AddShape because the inertia is worked out from the attached shape, here
            // scaled to a mass of 1.
            b.SetMassInertia(1f);
            b.Damping = (0f, 0.005f);
        }

        for (int i = 0; i < SweeperCount; i++)
        {
            JitterBody s = bare.CreateRigidBody();
            s.MotionType = MotionType.Kinematic;
            s.Position = SweeperPose(i, 0);
            s.AddShape(new SensorShape(0.3f), MassInertiaUpdateMode.Preserve);
            bareSweepers.Add(s);
        }

        for (int i = 0; i < SettleSteps; i++)
        {
            BareJitterStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only one of the two worlds exists in a given case, hence the null checks.
        space?.Dispose();
        bare?.Dispose();
    }

    public void Dispose()
    {
        Cleanup();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public int PhysicsSpaceStep()
    {
        ourStep++;
        for (int i = 0; i < sweepers.Count; i++)
        {
            sweepers[i].MoveKinematic(SweeperPose(i, ourStep), Quaternion.Identity);
        }

        space.Step(Dt);
        return space.Reports.Count;
    }

    [Benchmark(Baseline = true)]
    public int BareJitterStep()
    {
        bareStep++;
        for (int i = 0; i < bareSweepers.Count; i++)
        {
            JitterBody s = bareSweepers[i];
            // Velocity that covers the remaining distance in one step. Lane 0 going from step 0 to
            // 1 moves about 0.075, so it gets about 3.75 units a second. Measuring from the actual
            // position keeps errors from adding up.
            s.Velocity = ((SweeperPose(i, bareStep) - (Vector3)s.Position) / Dt);
        }

        bare.Step(Dt, multiThread: false);
        return bare.RawData.ActiveContacts.Length;
    }

    private void AddBareStatic(Vector3 centre, Vector3 size)
    {
        JitterBody b = bare.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = centre;
        b.AddShape(new BoxShape(size));
    }

    /// <summary>Bed floor top at y = 1, inner 1.8 x 3.0, walls 1.6 high.</summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Size)> BedWalls()
    {
        yield return (new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 0.2f, 3.4f));
        yield return (new Vector3(-1.0f, 1.8f, 0f), new Vector3(0.2f, 1.6f, 3.4f));
        yield return (new Vector3(1.0f, 1.8f, 0f), new Vector3(0.2f, 1.6f, 3.4f));
        yield return (new Vector3(0f, 1.8f, -1.6f), new Vector3(2.2f, 1.6f, 0.2f));
        yield return (new Vector3(0f, 1.8f, 1.6f), new Vector3(2.2f, 1.6f, 0.2f));
    }

    private static IEnumerable<Vector3> SpherePositions()
    {
        // Loose 6 x 10 layers above the bed floor, slightly jittered so the pile settles unevenly.
        for (int i = 0; i < BedCount; i++)
        {
            // Sphere 249 lands in layer 4, x 3, z 1: four full layers of 60 and a last one of 10.
            int layer = i / 60;
            int x = i % 6;
            int z = i / 6 % 10;
            // Since 7919 leaves 2 when divided by 13, the offset cycles through 13 values from 0
            // to 0.024, the same on every run.
            float jitter = ((i * 7919) % 13) * 0.002f;
            yield return new Vector3(-0.75f + (x * 0.3f) + jitter, 1.2f + (layer * 0.34f), -1.35f + (z * 0.3f) - jitter);
        }

        // 8 x 10 grid on the ground beside the truck.
        for (int i = 0; i < GroundCount; i++)
        {
            yield return new Vector3(3.5f + (i % 8 * 0.5f), Radius, -2.5f + (i / 8 * 0.5f));
        }
    }

    /// <summary>
    /// Swings x between 2.75 and 7.75, past both ends of the ground grid (3.5 to 7), in about 209
    /// steps a cycle. Lanes lie midway between grid rows, and the lane number shifts the phase so
    /// they don't move in line.
    /// </summary>
    private static Vector3 SweeperPose(int lane, int step) =>
        new(5.25f + (2.5f * MathF.Sin((step * 0.03f) + lane)), 0.25f, -2.25f + (lane * 0.5f));

    /// <summary>
    /// Adds nothing to a sphere; its type alone is what the tree filter tests.
    /// </summary>
    private sealed class SensorShape(float radius) : SphereShape(radius);
}
