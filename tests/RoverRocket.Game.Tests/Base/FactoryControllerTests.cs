/*
 * Checks how the factory releases queued stones and gems, and how it reacts when the rover comes
 * and goes. A test puts inactive pieces straight into a queue, and Releases then notes the frame
 * on which each becomes a child of the factory object. Factory is reached through the hub, so a
 * world must exist first. The last test moves the rover itself, so that the zone contacts start
 * and stop the truck's unloading.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class FactoryControllerTests
{
    private static PlayerController Hub => PlayerController.Init!;

    private static FactoryController Factory => Hub.factoryController!;

    private static SceneObject Queued(GameWorld world, string name)
    {
        var piece = world.Scene.CreateObject(name);
        // Starts inactive, so finding it active later shows that the release switched it on.
        piece.SetActive(false);
        return piece;
    }

    /// <summary>Runs frame by frame, noting the game time at which each queued piece came out under the factory.</summary>
    private static Dictionary<SceneObject, double> Releases(GameWorld world, IEnumerable<SceneObject> pieces, double seconds)
    {
        var waiting = pieces.ToList();
        var out_ = new Dictionary<SceneObject, double>();
        // Sixty frames make a second, so times are only known to the nearest frame.
        for (int i = 0; i < seconds * 60; i++)
        {
            world.Run(1);
            // A piece is recorded on the first frame it is seen under the factory; the key check
            // keeps later frames from overwriting that time.
            foreach (var p in waiting.Where(p => p.Parent == Factory.Object && !out_.ContainsKey(p)))
            {
                out_[p] = world.Engine.Clock.GameSeconds;
            }
        }
        return out_;
    }

    [Fact]
    public void TenQueuedStones_LeaveThreeTenthsOfASecondApart_NewestFirst()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var stones = Enumerable.Range(0, 10).Select(i => Queued(world, $"Stone{i}")).ToList();
        Factory.stoneList.AddRange(stones);

        // Ten releases at about 0.3 seconds each need a little over 3 seconds, so 4 is enough for
        // the whole queue.
        var times = Releases(world, stones, 4);

        Assert.Equal(10, times.Count);
        var order = times.OrderBy(t => t.Value).Select(t => t.Key).ToList();
        // Enumerable.Reverse is called by name because the list's own Reverse works in place and
        // returns nothing.
        Assert.Equal(Enumerable.Reverse(stones), order);
        var gaps = order.Zip(order.Skip(1), (a, b) => times[b] - times[a]);
        // A release may land up to one frame late but not early; the 1e-6 only absorbs rounding.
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
        Factory.stoneList.Add(stone);
        Factory.GemsLsit.Add(gem);
        double start = world.Engine.Clock.GameSeconds;

        // Each piece is timed from the same start: the stone is due after 0.3 seconds and the gem
        // after 0.7, each with two frames of slack, so neither queue may hold up the other.
        var times = Releases(world, [stone, gem], 1.5);

        Assert.InRange(times[stone] - start, 0.3, 0.3 + 2.0 / 60);
        Assert.InRange(times[gem] - start, 0.7, 0.7 + 2.0 / 60);
    }

    [Fact]
    public void EmptyQueues_ScheduleNothing_AndAReleaseOnAnEmptyQueueOnlyCancels()
    {
        var world = GameWorld.AtBase();
        world.Run(30);
        Assert.False(Factory.IsScheduled(nameof(FactoryController.startSortingStone)));
        Assert.False(Factory.IsScheduled(nameof(FactoryController.startSortingGems)));

        // Five seconds ahead and with no frame run in between, the schedule cannot fire by itself;
        // only the direct call can have cancelled it.
        Factory.Schedule(nameof(FactoryController.startSortingGems), 5f);
        Factory.startSortingGems();

        Assert.False(Factory.IsScheduled(nameof(FactoryController.startSortingGems)));
        Assert.Empty(Factory.GemsLsit);
    }

    [Fact]
    public void RoverLeavingTheZone_HidesTheWorkingEffect_AndTheTruckStopsUnloading_WhilePiecesStillFlyIn()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var truck = Hub.truckController!;
        for (int i = 0; i < 6; i++)
        {
            truck.stoneList.Add(Pieces.Loose(world, gem: i % 2 == 0, truck.Transform.Position + new Vector3(0f, 1.5f, 0f)).Object);
        }
        world.Run(1);
        Assert.False(Factory._hoverFx!.ActiveSelf);

        Hub.Transform.Position = BaseScene.FactoryAt + new Vector3(2.6f, 0f, -1.5f);
        world.Run(6);
        Assert.True(Factory._hoverFx.ActiveSelf);
        // Six frames must unload something but not everything, or the later check that unloading
        // stopped would prove nothing.
        Assert.InRange(truck.stoneList.Count, 1, 5);

        Hub.Transform.Position = BaseScene.RoverStart;
        // Two frames let the rover's departure take effect before the remaining count is taken as
        // the baseline.
        world.Run(2);
        int left = truck.stoneList.Count;
        world.Run(10);

        Assert.False(Factory._hoverFx.ActiveSelf);
        Assert.Equal(left, truck.stoneList.Count);
        // Pieces that had already left the truck are still on their way in.
        Assert.Contains(Factory.stoneTargetPose!.Object.Children, p => p.ActiveSelf);
    }
}
