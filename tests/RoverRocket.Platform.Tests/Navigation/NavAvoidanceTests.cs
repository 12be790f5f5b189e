using System.Numerics;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.SceneGraph;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

public sealed class NavAvoidanceTests
{
    private const float Dt = 1f / 60f;

    private static readonly NavMesh Open = NavMesh.Bake(NavTestWorld.Base(), []);

    // A truck-shaped footprint and a rover-shaped body, as the base scene has them.
    private static readonly Vector2 TruckHalf = new(0.8f, 1.4f);
    private static readonly Vector2 RoverHalf = new(0.68f, 0.75f);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Axes.Up, degrees * MathF.PI / 180f);

    [Theory]
    // A circle beside the box, in front of it, and inside it.
    [InlineData(0f, 3f, 0f, false, 0f, 0.5f, 1.7f)]
    [InlineData(0f, 0f, 4f, false, 0f, 0.5f, 2.1f)]
    [InlineData(0f, 0.5f, 0f, false, 0f, 1f, -1.3f)]
    // The footprint turned a quarter: its length now lies across X.
    [InlineData(90f, 3f, 0f, false, 0f, 0.5f, 1.1f)]
    // A box ahead, square on, then turned 45 degrees so that a corner points at the footprint.
    [InlineData(0f, 0f, 3f, true, 0f, 0f, 0.85f)]
    [InlineData(0f, 0f, 3f, true, 45f, 0f, 0.71612f)]
    // Two boxes crossing: the shallower overlap is along Z.
    [InlineData(0f, 0.5f, 1f, true, 90f, 0f, -0.9f)]
    public void GapTo_MeasuresFromTheTurnedFootprintToABoxOrCircle(float yaw, float x, float z, bool box, float bodyYaw, float radius, float expected)
    {
        var agent = new NavSteering { FootprintHalfSize = TruckHalf };
        var f = Vector3.Transform(Vector3.UnitZ, Yaw(bodyYaw));
        var body = new NavMovingBody(new Vector2(x, z), new Vector2(f.X, f.Z), box ? new Vector2(0.5f, 0.75f) : Vector2.Zero, radius, Vector2.Zero);

        Assert.Equal(expected, agent.GapTo(Vector3.Zero, Yaw(yaw), body), 3);
    }

    [Fact]
    public void ABodyDrivingStraightAtAStoppedAgent_IsGivenWaySideways_WithoutEverTouching()
    {
        var agent = new NavSteering { Position = Vector3.Zero, FootprintHalfSize = TruckHalf, Clearance = 0.2f, Speed = 1.5f };
        agent.Destination = new Vector3(0f, 0f, 6f);
        agent.IsStopped = true;
        var rover = new NavMovingBody(new Vector2(0.1f, 7f), -Vector2.UnitY, RoverHalf, 0f, new Vector2(0f, -2f));
        float worst = float.MaxValue;

        // Eight seconds at 2 units a second: from 7 units ahead of the agent to 9 behind it.
        for (int i = 0; i < 8 * 60; i++)
        {
            agent.Step(Open, Dt, [rover]);
            rover = rover.After(Dt);
            worst = MathF.Min(worst, agent.GapTo(agent.Position, agent.Rotation, rover));
        }

        Assert.True(worst > 0f, $"the body came within {worst} of the agent");
        // It stepped out of the line rather than being pushed ahead of the body all the way.
        Assert.True(MathF.Abs(agent.Position.X) > 1.4f, $"the agent only reached x = {agent.Position.X}");
        Assert.True(agent.Position.Z > -4f, $"the agent was pushed back to z = {agent.Position.Z}");
    }

    [Fact]
    public void AnAgentWhosePathRunsThroughAStandingBody_GoesRoundIt_KeepingTheClearance()
    {
        var agent = new NavSteering { Position = new Vector3(0f, 0f, -8f), FootprintHalfSize = TruckHalf, Clearance = 0.3f, Speed = 3f, StoppingDistance = 0.2f };
        var goal = new Vector3(0.2f, 0f, 8f);
        agent.Destination = goal;
        var rover = new NavMovingBody(Vector2.Zero, Vector2.UnitX, RoverHalf, 0f, Vector2.Zero);

        for (int i = 0; i < 20 * 60 && !agent.HasArrived; i++)
        {
            agent.Step(Open, Dt, [rover]);
            float gap = agent.GapTo(agent.Position, agent.Rotation, rover);
            Assert.True(gap >= 0.3f - 1e-3f, $"step {i}: {gap} from the body at {agent.Position}");
        }

        Assert.True(agent.HasArrived, $"the agent stuck at {agent.Position}");
        Assert.InRange(Vector3.Distance(agent.Position, goal), 0f, 0.21f);
    }

    [Fact]
    public void ABodyTurningOnTheSpotBesideAStoppedAgent_SweepsItsCornersRound_AndTheAgentGivesWayInTime()
    {
        var agent = new NavSteering { Position = Vector3.Zero, FootprintHalfSize = TruckHalf, Clearance = 0.2f };
        agent.Destination = new Vector3(0f, 0f, 6f);
        agent.IsStopped = true;
        // Square on, its back just outside the clearance of the agent's nose; turned, its corners reach past that.
        var centre = new Vector2(0f, TruckHalf.Y + RoverHalf.Y + 0.22f);
        float worst = float.MaxValue;

        for (int i = 0; i < 2 * 60; i++)
        {
            float yaw = 6f * i * Dt;
            var rover = new NavMovingBody(centre, new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), RoverHalf, 0f, Vector2.Zero, TurnRate: 6f);
            agent.Step(Open, Dt, [rover]);
            float turned = 6f * (i + 1) * Dt;
            var after = rover with { Forward = new Vector2(MathF.Sin(turned), MathF.Cos(turned)) };
            worst = MathF.Min(worst, agent.GapTo(agent.Position, agent.Rotation, after));
        }

        Assert.True(worst > 0f, $"a corner came within {worst} of the agent");
    }

    [Fact]
    public void AnAgentDrivingToAStandingBody_StopsShortOfIt_AndWaitsThere()
    {
        var agent = new NavSteering { Position = new Vector3(0f, 0f, -8f), FootprintHalfSize = TruckHalf, Clearance = 0.2f, Speed = 6f, StoppingDistance = 0f };
        var rover = new NavMovingBody(new Vector2(0.4f, 0f), Vector2.UnitX, RoverHalf, 0f, Vector2.Zero);
        agent.Destination = new Vector3(0.4f, 0f, 0f);
        var held = Vector3.Zero;

        for (int i = 0; i < 6 * 60; i++)
        {
            agent.Step(Open, Dt, [rover]);
            Assert.True(agent.GapTo(agent.Position, agent.Rotation, rover) >= 0.2f - 1e-3f, $"step {i}: drove into the clearance at {agent.Position}");
            if (i == 5 * 60)
            {
                held = agent.Position;
            }
        }

        // It waits in front, rather than circling the body it cannot reach.
        Assert.Equal(held, agent.Position);
        Assert.True(agent.Position.Z < -1.5f, $"the agent ended at {agent.Position}");
    }

    [Fact]
    public void WithoutAClearance_BodiesAreIgnored()
    {
        var agent = new NavSteering { Position = new Vector3(0f, 0f, -4f), Speed = 2f, StoppingDistance = 0f };
        agent.Destination = new Vector3(0f, 0f, 4f);
        var rover = new NavMovingBody(Vector2.Zero, Vector2.UnitY, RoverHalf, 0f, Vector2.Zero);

        for (int i = 0; i < 10 * 60 && !agent.HasArrived; i++)
        {
            agent.Step(Open, Dt, [rover]);
            Assert.Equal(0f, agent.Position.X);
        }

        Assert.True(agent.HasArrived);
    }
}
