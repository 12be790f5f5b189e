using RoverRocket.Game.Base;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;

namespace RoverRocket.Game.Tests.Base;

public sealed class EconomyAllocationTests
{
    [Fact]
    public void Frames_WithPanelsPumpsAnOpenUpgradePanelAndTheRoverAtAPadAndAPump_AllocateNothing_WhileNoValueChanges()
    {
        var world = GameWorld.AtBase(("OilPump1", 1), ("rcktUnlockLvlRocketPad2", 1), ("crtYellowGems", 12));
        world.Run(2);
        var hub = PlayerController.Init!;
        hub.UpgradeBtn!.SetActive(true);
        var pad = world.Find("Base/RocketPad2");
        var pump = world.Find("Base/OilPump1");
        // Just after a unit of fuel: the next one is 3.3 s away.
        while (hub.crtFuel == 0)
        {
            world.Run(1);
        }
        for (int i = 0; i < 4; i++)
        {
            hub.PadZoneStay(pad);
            hub.PumpZoneStay(pump);
            world.Run(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++)
        {
            hub.PadZoneStay(pad);
            hub.PumpZoneStay(pump);
            world.Run(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
