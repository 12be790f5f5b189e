/*
 * Exercises the factory's two release queues and its unloading zone inside a base world. The
 * release tests put hidden pieces straight into a queue without the truck, then step the world and
 * take a piece's move under the factory object as its release. Stones and gems run on separate
 * timers of about 0.3 and 0.7 seconds. The last test loads the truck and moves the rover in and
 * out of the zone, which stops the unloading but not the pieces already on their way.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class FactoryControllerTests
{
    private static BaseHub Hub => BaseHub.Current!;

    private static FactoryController Factory => Hub.Factory!;

    /// <summary>
    /// Makes a piece hidden, as a finished fly-in leaves it. The caller still has to add it to a
    /// queue.
    /// </summary>
    private static SceneObject Queued(GameWorld world, string name)
    {
        var piece = world.Scene.CreateObject(name);
        piece.SetActive(false);
        return piece;
    }

    /// <summary>Runs frame by frame, noting the game time at which each queued piece came out under the factory.</summary>
    private static Dictionary<SceneObject, double> Releases(GameWorld world, IEnumerable<SceneObject> pieces, double seconds)
    {
        var waiting = pieces.ToList();
        var released = new Dictionary<SceneObject, double>();
        for (int i = 0; i < seconds * 60; i++)
        {
            world.Run(1);
            // A released piece keeps its parent in later frames, so the dictionary check keeps the
            // first time. The filter runs lazily over the list, so adding to the dictionary inside
            // the loop is allowed.
            foreach (var p in waiting.Where(p => p.Parent == Factory.Object && !released.ContainsKey(p)))
            {
                released[p] = world.Engine.Clock.GameSeconds;
            }
        }
        return released;
    }

    [Fact]
    public void TenQueuedStones_LeaveThreeTenthsOfASecondApart_NewestFirst()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var stones = Enumerable.Range(0, 10).Select(i => Queued(world, $"Stone{i}")).ToList();
        Factory.QueuedStones.AddRange(stones);

        // Ten releases need about 10 x 0.3 = 3 seconds plus up to a frame each, which fits into
        // four.
        var times = Releases(world, stones, 4);

        Assert.Equal(10, times.Count);
        var order = times.OrderBy(t => t.Value).Select(t => t.Key).ToList();
        // The piece added last leaves first, so the order runs from Stone9 down to Stone0.
        Assert.Equal(Enumerable.Reverse(stones), order);
        var gaps = order.Zip(order.Skip(1), (a, b) => times[b] - times[a]);
        // A release waits for the next frame after its timer ends, so a gap may be up to one frame
        // long but not short.
        Assert.All(gaps, g => Assert.InRange(g, FactoryController.StoneReleaseSeconds - 1e-6, FactoryController.StoneReleaseSeconds + 1.0 / 60 + 1e-6));
        Assert.All(stones, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void AGemAndAStoneQueuedTogether_LeaveIndependently()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var stone = Queued(world, "Stone");
        var gem = Queued(world, "Gem");
        Factory.QueuedStones.Add(stone);
        Factory.QueuedGems.Add(gem);
        double start = world.Engine.Clock.GameSeconds;

        var times = Releases(world, [stone, gem], 1.5);

        Assert.InRange(times[stone] - start, 0.3, 0.3 + 2.0 / 60);
        Assert.InRange(times[gem] - start, 0.7, 0.7 + 2.0 / 60);
    }

    [Fact]
    public void EmptyQueues_ScheduleNothing_AndAReleaseOnAnEmptyQueueOnlyCancels()
    {
        var world = GameWorld.AtBase();
        world.Run(30);
        Assert.False(Factory.IsScheduled(nameof(FactoryController.ReleaseStone)));
        Assert.False(Factory.IsScheduled(nameof(FactoryController.ReleaseGem)));

        // Scheduled by hand and far ahead, so the entry is still pending when the direct call
        // finds the queue empty and has to cancel it.
        Factory.Schedule(nameof(FactoryController.ReleaseGem), 5f);
        Factory.ReleaseGem();

        Assert.False(Factory.IsScheduled(nameof(FactoryController.ReleaseGem)));
        Assert.Empty(Factory.QueuedGems);
    }

    [Fact]
    public void RoverLeavingTheZone_HidesTheWorkingEffect_AndTheTruckStopsUnloading_WhilePiecesStillFlyIn()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var truck = Hub.Truck!;
        for (int i = 0; i < 6; i++)
        {
            // Added to the load directly, which skips the pulling and landing.
            truck.Load.Add(Pieces.Loose(world, gem: i % 2 == 0, truck.Transform.Position + new Vector3(0f, 1.5f, 0f)).Object);
        }
        world.Run(1);
        Assert.False(Factory.WorkingEffect!.ActiveSelf);

        Hub.Transform.Position = BaseScene.FactoryAt + new Vector3(2.6f, 0f, -1.5f);
        world.Run(6);
        Assert.True(Factory.WorkingEffect.ActiveSelf);
        // Six frames in the zone are enough to unload at least one piece but not all six.
        Assert.InRange(truck.Load.Count, 1, 5);

        Hub.Transform.Position = BaseScene.RoverStart;
        // Two frames let the exit take effect before the load is counted. The ten after it must
        // then leave that count unchanged.
        world.Run(2);
        int left = truck.Load.Count;
        world.Run(10);

        Assert.False(Factory.WorkingEffect.ActiveSelf);
        Assert.Equal(left, truck.Load.Count);
        // Only 18 frames, 0.3 seconds, have passed since the rover arrived, and a fly-in takes at
        // least 0.8, so unloaded pieces are still in the air.
        Assert.Contains(Factory.Intake!.Object.Children, p => p.ActiveSelf);
    }
}
