using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class EconomyAllocationTests
{
    [Fact]
    public void Frames_WithPanelsPumpsAnOpenUpgradePanelAndTheRoverAtAPadAndAPump_AllocateNothing_WhileNoValueChanges()
    {
        var world = GameWorld.AtBase(("OilPump1", 1), ("rcktUnlockLvlRocketPad2", 1), ("crtYellowGems", 12));
        world.Run(2);
        var hub = BaseHub.Current!;
        hub.UpgradePanel!.SetActive(true);
        var pad = world.Find("Base/RocketPad2");
        var pump = world.Find("Base/OilPump1");
        // Just after a unit of fuel: the next one is 3.3 s away.
        while (hub.Fuel == 0)
        {
            world.Run(1);
        }
        for (int i = 0; i < 4; i++)
        {
            hub.Zones.PadZoneStay(pad);
            hub.Zones.PumpZoneStay(pump);
            world.Run(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++)
        {
            hub.Zones.PadZoneStay(pad);
            hub.Zones.PumpZoneStay(pump);
            world.Run(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_WithALoadedTruckChasingTheRover_AndTheFactoryReleasingPiecesToItsStores_AllocateNothingPerFlight()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        var hub = BaseHub.Current!;
        for (int i = 0; i < 10; i++)
        {
            var piece = Pieces.Loose(world, gem: i % 2 == 0, new Vector3(-4f + 0.6f * i, 0.2f, -8f));
            world.Run(1);
            Pieces.PullUntil(piece, hub.PullPoint!, pulled: true);
            world.RunSeconds(0.3);
        }
        // Pieces for the factory to release, as a hand-over leaves them: started, then hidden until queued.
        var factory = hub.Factory!;
        var stones = new Stack<SceneObject>();
        var gems = new Stack<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var piece = world.Scene.Spawn(Pieces.Template(gem: i % 2 == 0), factory.Transform.Position, Quaternion.Identity);
            piece.SetParent(factory.Intake!.Object);
            (i % 2 == 0 ? gems : stones).Push(piece);
        }
        world.Run(1);
        foreach (var piece in stones.Concat(gems))
        {
            piece.SetActive(false);
        }

        // The rover circles clear of the factory; the truck chases it with its load riding; the queues never run dry.
        double angle = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                while (factory.QueuedStones.Count < 2 && stones.Count > 0)
                {
                    factory.QueuedStones.Add(stones.Pop());
                }
                while (factory.QueuedGems.Count < 2 && gems.Count > 0)
                {
                    factory.QueuedGems.Add(gems.Pop());
                }
                angle += 2.0 / 60 / 4.0;
                hub.Transform.Position = new Vector3(4f + 4f * (float)Math.Cos(angle), hub.Transform.Position.Y, -2f + 4f * (float)Math.Sin(angle));
                world.Run(1);
            }
        }
        Drive(900);
        Assert.Equal(10, hub.Truck!.Load.Count);
        int red = hub.RedGems;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // About twenty pieces fly in these frames; a flight that allocated its tweens and steps would take over 500 bytes
        // each. What little may show is a pool or list reaching a new largest size once.
        Assert.True(allocated < 512, $"{allocated} bytes allocated in 300 frames");
        Assert.True(hub.RedGems > red, "no gem reached its store while measuring");
    }
}
