/*
 * Drives a NavSteering agent step by step at 60 steps a second over two pre-baked meshes and
 * checks its speed, turning, re-planning and arrival. A test places an agent, assigns Destination
 * and then calls Step with a mesh; Path and RemainingDistance are read only after a first Step,
 * once there is a route to read. Positions are judged twice, by the mesh itself and by
 * NavTestWorld's own distance to the obstacles, so a bad bake cannot vouch for a bad path. The
 * meshes are static and shared by the tests, while agents are created per test.
 */
using System.Numerics;
using RoverRocket.Platform.Navigation;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

public class NavSteeringTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Not zero, so an agent placed at Y = 0 has to be brought to the mesh's height for the final
    /// position check of the last test to hold.
    /// </summary>
    private const float Ground = 0.75f;

    private static readonly NavMesh WallMesh = NavTestWorld.Bake(Ground, NavTestWorld.Wall);
    private static readonly NavMesh PenMesh = NavTestWorld.Bake(Ground, NavTestWorld.Pen);

    [Theory]
    [InlineData(0f, 4f, 6f)]
    [InlineData(0.5f, 6f, 3f)]
    [InlineData(2f, 3f, 20f)]
    public void Agent_drives_round_the_wall_within_its_limits_and_stops_within_stopping_distance(float stoppingDistance, float speed, float acceleration)
    {
        // A RepathInterval of 0 means no timed re-planning, as the 0, 0 case of the re-plan test
        // shows. The route therefore stays the same and RemainingDistance shrinks only by what the
        // agent drives.
        var agent = new NavSteering
        {
            Position = NavTestWorld.At(0f, -6f, Ground),
            Speed = speed,
            Acceleration = acceleration,
            StoppingDistance = stoppingDistance,
            AngularSpeed = 240f,
            RepathInterval = 0f,
        };
        // The goal's height of -2 is off the ground on purpose: the agent must stay at Ground, and
        // arrival is measured to the goal's X and Z at that height.
        Vector3 goal = NavTestWorld.At(0f, 6f, -2f);
        agent.Destination = goal;
        // One step is taken before the loop so that there is a planned route, which gives the
        // first remaining distance and speed to compare with.
        agent.Step(WallMesh, Dt);
        float remaining = agent.RemainingDistance;
        float pathSpeed = agent.Velocity.Length();
        float topSpeed = 0f;

        // The cap of 1800 steps is 30 simulated seconds, so a stuck agent fails the HasArrived
        // check below instead of looping for ever.
        for (int i = 0; i < 60 * 30 && !agent.HasArrived; i++)
        {
            agent.Step(WallMesh, Dt);

            Assert.True(WallMesh.IsWalkable(agent.Position), $"step {i}: {agent.Position} is on a blocked cell");
            Assert.True(NavTestWorld.Clearest(NavTestWorld.Wall, agent.Position) >= WallMesh.AgentRadius - 1e-3f, $"step {i}: inside the clearance");
            Assert.Equal(Ground, agent.Position.Y);
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, agent.Rotation).Y) < 1e-4f, "rotation left the ground plane");

            // Speed along the path, from how much of it this step used up.
            float nextSpeed = (remaining - agent.RemainingDistance) / Dt;
            Assert.True(nextSpeed <= speed + 1e-2f, $"step {i}: {nextSpeed} exceeds the top speed");
            // With an acceleration of 6 one step may add 6 / 60 = 0.1 to the speed, plus 0.01 for
            // rounding in the difference of two distances.
            Assert.True(nextSpeed - pathSpeed <= (acceleration * Dt) + 1e-2f, $"step {i}: sped up from {pathSpeed} to {nextSpeed}");
            // Braking may be twice as hard as speeding up: with an acceleration of 6, up to 0.2 is
            // lost per step.
            Assert.True(pathSpeed - nextSpeed <= (2f * acceleration * Dt) + 1e-2f, $"step {i}: braked from {pathSpeed} to {nextSpeed}");
            pathSpeed = nextSpeed;
            topSpeed = MathF.Max(topSpeed, nextSpeed);
            remaining = agent.RemainingDistance;
        }

        Assert.True(agent.HasArrived);
        Assert.False(agent.IsPathPartial);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.Position.Z > 0f, "agent stayed in front of the wall");
        Assert.InRange(Vector3.Distance(agent.Position, NavTestWorld.At(goal.X, goal.Z, Ground)), 0f, stoppingDistance + 1e-3f);
        // Bounded from below too, since an agent that crawled all the way would pass the per-step
        // limits.
        Assert.InRange(topSpeed, speed - 1e-2f, speed + 1e-2f);
        // The route is still readable after arrival, and its last two points give the direction
        // the agent should end up facing.
        Vector3 lastLeg = Vector3.Normalize(agent.Path[^1] - agent.Path[^2]);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, agent.Rotation), lastLeg) > 0.99f, "agent does not face its way");
    }

    [Theory]
    [InlineData(90f, -12f, -6f)]
    [InlineData(90f, 0f, -14f)]
    [InlineData(720f, 10f, -12f)]
    public void Turning_is_limited_by_angular_speed_and_ends_facing_the_travel_direction(float angularSpeed, float x, float z)
    {
        var agent = new NavSteering { Position = NavTestWorld.At(0f, -6f), AngularSpeed = angularSpeed, StoppingDistance = 0f };
        agent.Destination = NavTestWorld.At(x, z);
        // Starts at 0 because a new agent faces +Z, the direction from which Atan2(X, Z) below
        // measures the yaw.
        float yaw = 0f;

        for (int i = 0; i < 60 * 20 && !agent.HasArrived; i++)
        {
            agent.Step(WallMesh, Dt);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, agent.Rotation);
            float nextYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            // The remainder wraps the difference into -180 to 180, so going from 179 to -179
            // degrees counts as 2 and not 358. At 90 degrees a second a step may turn 1.5 degrees.
            Assert.True(MathF.Abs(MathF.IEEERemainder(nextYaw - yaw, 360f)) <= (angularSpeed * Dt) + 1e-2f, $"step {i}: turned from {yaw} to {nextYaw}");
            yaw = nextYaw;
        }

        Assert.True(agent.HasArrived);
        // Adding 6 subtracts the start's Z of -6. The goals lie on the start's side of the wall,
        // so the straight line to them is the travel direction.
        Vector3 travel = Vector3.Normalize(new Vector3(x, 0f, z + 6f));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, agent.Rotation), travel) > 0.999f);
    }

    [Fact]
    public void Stopping_halts_on_the_next_step_and_resuming_accelerates_from_rest()
    {
        var agent = new NavSteering { Position = NavTestWorld.At(-12f, -6f), Acceleration = 6f };
        agent.Destination = NavTestWorld.At(12f, -6f);
        Drive(agent, WallMesh, 60);

        agent.IsStopped = true;
        Vector3 held = agent.Position;
        float remaining = agent.RemainingDistance;
        for (int i = 0; i < 10; i++)
        {
            agent.Step(WallMesh, Dt);
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Assert.Equal(held, agent.Position);
        }

        // A stop keeps the route and the progress along it, so resuming needs no new Destination.
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.False(agent.HasArrived);

        agent.IsStopped = false;
        agent.Step(WallMesh, Dt);
        // From rest one step can reach at most 6 / 60 = 0.1; the lower bound proves that the agent
        // really moves again.
        Assert.InRange(agent.Velocity.Length(), 1e-3f, (6f * Dt) + 1e-4f);
        Assert.True(agent.Position.X > held.X);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(0f)]
    public void A_speed_change_takes_effect_on_the_next_step(float newSpeed)
    {
        var agent = new NavSteering { Position = NavTestWorld.At(-12f, -6f), Speed = 4f, Acceleration = 6f };
        agent.Destination = NavTestWorld.At(12f, -6f);
        // Speed 4 is reached after about 40 steps. After 120 the agent has covered under 7 of the
        // 24 units, so it is cruising and not yet braking for the goal.
        Drive(agent, WallMesh, 120);
        Assert.Equal(4f, agent.Velocity.Length(), 1e-3f);
        Vector3 before = agent.Position;

        agent.Speed = newSpeed;
        agent.Step(WallMesh, Dt);

        // A lower speed applies at once without braking, 4 to 1 or to 0, while a higher one is
        // still limited by acceleration: 4 to 4.1 for a new speed of 6.
        Assert.Equal(MathF.Min(newSpeed, 4f + (6f * Dt)), agent.Velocity.Length(), 1e-3f);
        Assert.Equal(MathF.Min(newSpeed, 4f + (6f * Dt)) * Dt, Vector3.Distance(before, agent.Position), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 0.25f, true)]
    public void Re_plans_only_when_the_destination_moves_past_the_threshold_or_the_interval_elapses(float offset, float interval, bool expectRePlan)
    {
        Vector3 start = NavTestWorld.At(-12f, -6f, Ground);
        Vector3 goal = NavTestWorld.At(12f, -6f, Ground);
        var agent = new NavSteering { Position = start, RepathThreshold = 0.1f, RepathInterval = interval };
        agent.Destination = goal;
        agent.Step(WallMesh, Dt);
        // Path[0] is where the agent stood when the route was planned, so a later change of it
        // reveals a re-plan made from a new position.
        Assert.Equal(start, agent.Path[0]);

        for (int i = 0; i < 40; i++)
        {
            // The offset is added to the fixed goal, not to the last destination, so it does not
            // build up: 0.05 stays under the 0.1 threshold through all 40 steps. Those steps last
            // about 0.67 seconds, enough for the 0.25 interval to elapse.
            agent.Destination = goal + new Vector3(0f, 0f, offset);
            agent.Step(WallMesh, Dt);
        }

        Assert.Equal(expectRePlan, agent.Path[0] != start);
        // A move below the threshold leaves the route ending at the old goal.
        Assert.Equal(expectRePlan && offset > 0f ? goal.Z + offset : goal.Z, agent.Path[^1].Z);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_ends_at_its_nearest_walkable_point()
    {
        var agent = new NavSteering { Position = NavTestWorld.At(0f, -6f), StoppingDistance = 0.2f };
        // At Z = 0.1 the point is nearer the wall's +Z face, so the agent has to drive round from
        // -Z to reach the closest walkable spot.
        Vector3 inside = NavTestWorld.At(1f, 0.1f);
        agent.Destination = inside;

        DriveUntilArrived(agent, WallMesh, NavTestWorld.Wall);

        Assert.True(agent.IsPathPartial);
        Assert.InRange(Vector3.Distance(agent.Position, WallMesh.NearestWalkable(inside)), 0f, 0.2f + 1e-3f);
        // Half thickness 0.25 plus clearance 0.5 puts that spot at about Z = 0.75 or beyond, and
        // stopping 0.2 short still leaves the agent above 0.5.
        Assert.True(agent.Position.Z > 0.5f, "agent stopped on the far side of the wall");
    }

    [Fact]
    public void An_enclosed_destination_sends_the_agent_to_the_nearest_reachable_point_and_keeps_it_there()
    {
        var agent = new NavSteering { Position = NavTestWorld.At(-6f, -6f), StoppingDistance = 0f };
        Vector3 goal = NavTestWorld.At(6f, 6f, Ground);
        agent.Destination = goal;

        DriveUntilArrived(agent, PenMesh, NavTestWorld.Pen);
        Vector3 stoppedAt = agent.Position;
        // Another 180 steps after arrival show that an unreachable goal does not make the agent
        // creep or set off again.
        Drive(agent, PenMesh, 180);

        Assert.True(agent.IsPathPartial);
        Assert.True(agent.HasArrived);
        Assert.Equal(stoppedAt, agent.Position);
        // The pen's outer faces are 2.5 from the goal and the clearance adds 0.5, hence 3.
        Assert.InRange(Vector3.Distance(agent.Position, goal), 2.99f, 3.01f);
    }

    [Fact]
    public void An_agent_starting_inside_an_obstacle_leaves_it_and_reaches_the_destination()
    {
        var agent = new NavSteering { Position = NavTestWorld.At(2f, -0.1f), StoppingDistance = 0f };
        agent.Destination = NavTestWorld.At(2f, -6f);

        // Drive is used here because the first positions are inside the wall and would fail the
        // per-step checks of DriveUntilArrived.
        Drive(agent, WallMesh, 60 * 10);

        Assert.True(agent.HasArrived);
        Assert.Equal(NavTestWorld.At(2f, -6f, Ground), agent.Position);
    }

    private static void Drive(NavSteering agent, NavMesh mesh, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            agent.Step(mesh, Dt);
        }
    }

    /// <summary>
    /// The obstacles must be those the mesh was baked from, or the clearance check measures against
    /// the wrong scene. The arrival test comes before each Step, so a fresh agent must not already
    /// report HasArrived.
    /// </summary>
    private static void DriveUntilArrived(NavSteering agent, NavMesh mesh, IReadOnlyList<NavObstacle> obstacles)
    {
        for (int i = 0; i < 60 * 30 && !agent.HasArrived; i++)
        {
            agent.Step(mesh, Dt);
            Assert.True(mesh.IsWalkable(agent.Position), $"step {i}: {agent.Position} is on a blocked cell");
            Assert.True(NavTestWorld.Clearest(obstacles, agent.Position) >= mesh.AgentRadius - 1e-3f, $"step {i}: inside the clearance");
        }

        Assert.True(agent.HasArrived, "agent never arrived");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
