using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using Xunit;

namespace RoverRocket.Game.Tests.Base;

public sealed class TruckClearanceTests
{
    // Out and back along the open middle of the base. Each leg ends where the rover turns round towards the truck
    // following it, so the next leg drives straight back at the truck or back past one side of it.
    private static readonly Vector3[] LegEnds =
    [
        new(0f, 0f, 5f), new(0f, 0f, -5f), new(1.2f, 0f, 4f), new(-1.5f, 0f, -6f), new(-2f, 0f, 3f), new(2.5f, 0f, -4f),
    ];

    // Level 8 grows the truck past the size where a circle round the rover would hold it off its stop; at level 14
    // stopping 3 units from the rover's centre would put its nose in the rover, so it waits further back.
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(14)]
    public void Truck_NeverOverlapsTheRover_OverADriveThatTurnsBackTwentyTimes(int truckLevel)
    {
        var world = GameWorld.AtBase((SaveKeys.TruckLevel, truckLevel));
        world.Run(2);
        var hub = BaseHub.Current!;
        var truck = hub.Truck!;
        var rover = Footprint.Of(hub.Object, hub.Object.FindChild("Body")!);
        var body = Footprint.Of(truck.Object, truck.Object.FindChild("Body")!);
        var driver = new RoverDriver(world);
        float worst = float.MaxValue;
        long worstFrame = 0;
        driver.EveryFrame = () =>
        {
            float gap = rover.Gap(body);
            if (gap < worst)
            {
                (worst, worstFrame) = (gap, world.Engine.Clock.FrameCount);
            }
        };

        for (int leg = 0; leg <= 20; leg++)
        {
            var end = LegEnds[leg % LegEnds.Length];
            // The truck gives way: it never pins the rover either.
            Assert.True(driver.DriveTo(end, maxSeconds: 15), $"leg {leg}: the rover never reached {end}; it stands at {driver.Position}, the truck at {truck.Transform.Position}");
        }
        driver.Stop(4);

        Assert.True(worst > 0f, $"the truck overlapped the rover by {-worst:0.###} units at frame {worstFrame}");
        // Giving way ends in following again: the truck comes back behind the rover and waits there.
        Assert.InRange(RoverDriver.FlatDistance(truck.Transform.Position, hub.Transform.Position), 2f, 3.6f);
    }
}
