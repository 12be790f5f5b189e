/*
 * Runs a navigation agent frame by frame in a small walled yard and checks how it moves, stops,
 * turns and rests. Each test builds its own world with Yard, sets a destination, then advances 60
 * frames to the second and inspects the agent's transform.
 */
using System.Numerics;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Tests.Support;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Start and goal face each other across the wall, so the straight line between them is
    /// blocked.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -6f);
    private static readonly Vector3 BehindWall = new(0f, 0f, 6f);

    /// <summary>A 20x20 yard with a wall across the middle (gap at the right end) and one agent in front of it.</summary>
    private static (World World, NavAgent Agent) Yard()
    {
        NavAgent? agent = null;
        var world = new World();
        world.Add(0, scene =>
        {
            // The wall is 14 wide and centred on x = -3, so it spans x from -10 to 4 and leaves
            // the gap from 4 to 10. Objects are placed before the bake, which needs the wall in
            // position.
            var wall = scene.CreateObject("Wall");
            wall.AddComponent<NavObstacleMarker>(m => m.size = new Vector2(14f, 1f));
            wall.Transform.Position = new Vector3(-3f, 0f, 0f);
            var truck = scene.CreateObject("Truck");
            truck.Transform.Position = Start;
            agent = truck.AddComponent<NavAgent>(a => { a.Speed = 4f; a.stoppingDistance = 0.5f; a.radius = 0.5f; });
            NavScene.Bake(scene, new NavBakeSettings { WalkableMin = new(-10f, -10f), WalkableMax = new(10f, 10f), AgentRadius = 0.5f });
        }).Load();
        return (world, agent!);
    }

    [Fact]
    public void Agent_DrivesAroundWall_AndStopsWithinStoppingDistance()
    {
        var (world, agent) = Yard();
        var mesh = world.Scene.GetService<NavMesh>()!;
        agent.SetDestination(BehindWall);

        // Twenty seconds is ample for the detour at 4 units a second. Checking each frame catches
        // a corner cut that the end position would hide.
        for (int i = 0; i < 60 * 20; i++)
        {
            world.Run(1);
            Assert.True(mesh.IsWalkable(agent.Transform.Position), $"agent entered the wall at {agent.Transform.Position}");
        }

        float distance = Vector3.Distance(agent.Transform.Position, BehindWall);
        Assert.InRange(distance, 0f, agent.stoppingDistance + 0.05f);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void StopAndSpeedChanges_TakeEffectOnTheNextFrame()
    {
        var (world, agent) = Yard();
        // 8 units at 4 a second takes at least two seconds, so the agent is still under way when
        // it is stopped after one.
        agent.SetDestination(new Vector3(8f, 0f, -6f));
        world.Run(60);
        var before = agent.Transform.Position;

        agent.IsStopped = true;
        world.Run(30);

        Assert.True(Vector3.Distance(before, agent.Transform.Position) < 1e-4f, "a stopped agent kept moving");

        agent.IsStopped = false;
        agent.Speed = 1f;
        world.Run(30);
        var slowFrom = agent.Transform.Position;
        world.Run(1);

        Assert.InRange(Vector3.Distance(slowFrom, agent.Transform.Position), 0f, 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Agent_FacesItsWay_WhileDriving()
    {
        var (world, agent) = Yard();
        agent.SetDestination(new Vector3(8f, 0f, -6f));

        // At most 6 of the 8 units are covered by now, so the agent is still driving.
        world.Run(90);

        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.9f, $"forward {agent.Transform.Forward} does not face +X");
    }

    [Fact]
    public void StandingAgent_LeavesItsTransformUntouched_SoWhatItCarriesCanRest()
    {
        var (world, agent) = Yard();
        agent.SetDestination(new Vector3(3f, 0f, -6f));
        world.Run(240);
        // Arrival is long past: 3 units in four seconds. Comparing the version rather than the
        // position can also reveal writes that leave the agent where it was.
        int version = agent.Transform.Version;

        world.Run(30);

        Assert.Equal(version, agent.Transform.Version);
    }
}
