/*
 * Follows single pieces through the factory's hand-over in a running base world, stepping it one
 * frame at a time and timing the stages by the game clock. A piece flies in, pops, is hidden in a
 * queue, comes out along a store path and only at its end counts towards the wallet. One test
 * hands the piece straight to the factory, the other lets the truck catch it first and unloads it
 * in the middle of its landing. The hub is read through a static property, so the world has to be
 * created before it is used.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class DeliveryTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// Probes the whole fixed capacity, because TryGetView can fail for a slot in the middle. The
    /// capacity is written with its namespace since this method has the same name as the type.
    /// </summary>
    private static List<string> PopupTexts(GameWorld world)
    {
        var popups = UiSystem.Of(world.Engine).Popups;
        var texts = new List<string>();
        for (int i = 0; i < Platform.UI.PopupTexts.Capacity; i++)
        {
            if (popups.TryGetView(i, out var view))
            {
                texts.Add(view.Text);
            }
        }
        return texts;
    }

    /// <summary>
    /// The last case travels the gem route, but its name matches none of the three colours, so it
    /// reaches the store and leaves the wallet as it was.
    /// </summary>
    [Theory]
    [InlineData(Collectible.RedName, true, 1, 0, 0)]
    [InlineData(Collectible.YellowName, true, 0, 1, 0)]
    [InlineData(Collectible.GreenName, true, 0, 0, 1)]
    [InlineData("Stone", false, 0, 0, 0)]
    [InlineData("Blue CryStal", true, 0, 0, 0)]
    public void PieceHandedToTheFactory_FliesIn_Queues_FliesOut_AndOnlyAGemWithAColourNameCounts(string name, bool gem, int red, int yellow, int green)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var piece = Pieces.Loose(world, gem, Hub.Truck!.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f), name);
        world.Run(1);
        var factory = Hub.Factory!;
        var queue = gem ? factory.QueuedGems : factory.QueuedStones;
        // A new base already holds red gems, so red is checked as a difference, while yellow and
        // green are checked from zero.
        int redBefore = Hub.RedGems;

        factory.TakeFromTruck(piece.Object);
        double start = world.Engine.Clock.GameSeconds;
        double queued = -1, popped = -1;
        // Waits at most 120 frames, two seconds. Both times stay at -1 until their event is seen,
        // so an event that does not come fails its range check below.
        for (int i = 0; i < 120 && queued < 0; i++)
        {
            world.Run(1);
            double t = world.Engine.Clock.GameSeconds - start;
            if (popped < 0 && piece.PopSound!.IsPlaying)
            {
                popped = t;
            }
            if (queue.Contains(piece.Object))
            {
                queued = t;
            }
        }
        Assert.InRange(queued, 0.8 - 1.0 / 60, 1.2 + 3.0 / 60);
        Assert.False(piece.Object.ActiveSelf);
        Assert.Contains(PopupTexts(world), t => t.Length == 2 && t[0] == '+' && t[1] is >= '1' and <= '9');
        // A gem pops when it has grown, a stone only when its pause at the arrival point ends.
        if (gem)
        {
            Assert.InRange(popped, 0.35 - 1.0 / 60, 0.35 + 2.0 / 60);
        }
        else
        {
            // A stone arrives after 0.35 seconds and then pauses for 0.1 to 0.5 seconds, so its
            // pop falls between 0.45 and 0.85, give or take a few frames.
            Assert.InRange(popped, 0.35 + 0.1 - 1.0 / 60, 0.35 + 0.5 + 3.0 / 60);
        }

        // Released from the queue, it takes 3.41 seconds along its path to count.
        double released = -1, counted = -1;
        for (int i = 0; i < 60 * 6 && counted < 0; i++)
        {
            world.Run(1);
            double t = world.Engine.Clock.GameSeconds;
            if (released < 0 && piece.Object.ActiveSelf)
            {
                // The piece was hidden while queued, so its first active frame marks the release.
                released = t;
            }
            if (PopupTexts(world).Contains("+1"))
            {
                counted = t;
            }
        }
        Assert.InRange(counted - released, 3.41 - 1.0 / 60, 3.41 + 4.0 / 60);
        var end = (gem ? factory.GemStorePath : factory.StoneStorePath)[2];
        Assert.True(System.Numerics.Vector3.Distance(end.LocalPosition, piece.Transform.LocalPosition) < 1e-4f);

        Assert.Equal((redBefore + red, yellow, green), (Hub.RedGems, Hub.YellowGems, Hub.GreenGems));
        // The starting red is not in the save by itself: the key appears only once a red gem has
        // been counted.
        Assert.Equal(red == 1, world.Save.HasKey(SaveKeys.RedGems));
        Assert.Equal(yellow == 1, world.Save.HasKey(SaveKeys.YellowGems));
        Assert.Equal(green == 1, world.Save.HasKey(SaveKeys.GreenGems));
        world.RunSeconds(1.05);
        Assert.False(piece.IsAlive());
    }

    [Fact]
    public void PieceHandedOverWhileStillLanding_StopsLanding_AndGoesItsWholeWayToTheStore()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var piece = Pieces.Loose(world, gem: true, Hub.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, 1f), Collectible.RedName);
        world.Run(1);
        Pieces.PullUntil(piece, Hub.PullPoint!, pulled: true);
        var truck = Hub.Truck!;
        // The load lists the piece before its landing ends, which is why it is still not on the
        // truck two frames later and the unload below interrupts the landing.
        while (!truck.Load.Contains(piece.Object))
        {
            world.Run(1);
        }
        world.Run(2);
        Assert.False(piece.IsOnTruck);
        int red = Hub.RedGems;

        truck.UnloadNewest();
        // The fly-in takes 0.8 to 1.2 seconds and a gem then waits about 0.7 in the queue, so at
        // 1.5 it is still queued.
        world.RunSeconds(1.5);
        Assert.False(piece.IsOnTruck);
        Assert.Contains(piece.Object, Hub.Factory!.QueuedGems);

        // Six seconds after the unload, later than the slowest arrival: 1.2 + 0.7 + 3.41 = 5.31.
        world.RunSeconds(1 + 3.5);
        var end = Hub.Factory.GemStorePath[2];
        Assert.True(System.Numerics.Vector3.Distance(end.LocalPosition, piece.Transform.LocalPosition) < 1e-3f);
        Assert.Equal(red + 1, Hub.RedGems);
    }
}
