/*
 * Follows a piece from its hand-over to the factory until it is counted, saved and destroyed,
 * using game-clock times and visible signs such as sound, popups and the piece's active state. The
 * first test calls AddStoneTofatory directly; the second goes through the truck with a piece that
 * is still landing. In both, the piece waits in one of the factory's two queues and then flies to
 * a store, where a red, yellow or green gem raises its count.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class DeliveryTests
{
    private static PlayerController Hub => PlayerController.Init!;

    /// <summary>
    /// Scans every popup slot, since TryGetView succeeds only for those in use. The capacity is
    /// written with its namespace because this method's own name would otherwise hide the
    /// PopupTexts type.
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
    /// The last two rows count nothing for different reasons: the stone goes through the stone
    /// queue, while "Blue CryStal" goes through the gem queue but carries none of the three colour
    /// names.
    /// </summary>
    [Theory]
    [InlineData(CollectiveObj.RedName, true, 1, 0, 0)]
    [InlineData(CollectiveObj.YellowName, true, 0, 1, 0)]
    [InlineData(CollectiveObj.GreenName, true, 0, 0, 1)]
    [InlineData("Stone", false, 0, 0, 0)]
    [InlineData("Blue CryStal", true, 0, 0, 0)]
    public void PieceHandedToTheFactory_FliesIn_Queues_FliesOut_AndOnlyAGemWithAColourNameCounts(string name, bool gem, int red, int yellow, int green)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var piece = Pieces.Loose(world, gem, Hub.truckController!.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f), name);
        world.Run(1);
        var factory = Hub.factoryController!;
        var queue = gem ? factory.GemsLsit : factory.stoneList;
        int red0 = Hub.crtRedGems;

        factory.AddStoneTofatory(piece.Object);
        double start = world.Engine.Clock.GameSeconds;
        double queued = -1, popped = -1;
        for (int i = 0; i < 120 && queued < 0; i++)
        {
            world.Run(1);
            double t = world.Engine.Clock.GameSeconds - start;
            if (popped < 0 && piece.audioSource!.IsPlaying)
            {
                popped = t;
            }
            if (queue.Contains(piece.Object))
            {
                queued = t;
            }
        }
        // The spread of 0.4 s matches the pause at the arrival point, which lasts 0.1 to 0.5 s. A
        // pause of 0.3 s, for example, makes a stone pop at 0.35 + 0.3 = 0.65 s.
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
            Assert.InRange(popped, 0.35 + 0.1 - 1.0 / 60, 0.35 + 0.5 + 3.0 / 60);
        }

        // Released from the queue, it takes 3.41 seconds along its path to count.
        double released = -1, counted = -1;
        for (int i = 0; i < 60 * 6 && counted < 0; i++)
        {
            world.Run(1);
            double t = world.Engine.Clock.GameSeconds;
            // The piece was inactive while queued, so the first frame that shows it active again
            // marks its release.
            if (released < 0 && piece.Object.ActiveSelf)
            {
                released = t;
            }
            if (PopupTexts(world).Contains("+1"))
            {
                counted = t;
            }
        }
        Assert.InRange(counted - released, 3.41 - 1.0 / 60, 3.41 + 4.0 / 60);
        // The field names run crosswise to the contents: a gem's path ends at stoneTranform[2] and
        // a stone's at GemsTranform[2].
        var end = (gem ? factory.stoneTranform : factory.GemsTranform)[2];
        Assert.True(System.Numerics.Vector3.Distance(end.LocalPosition, piece.Transform.LocalPosition) < 1e-4f);

        Assert.Equal((red0 + red, yellow, green), (Hub.crtRedGems, Hub.crtYellowGems, Hub.crtGreenGems));
        // HasKey tells a count that was never saved from one saved as zero, so a delivery must
        // write the key of its own colour and leave the others absent.
        Assert.Equal(red == 1, world.Save.HasKey(SaveKeys.CrtRedGems));
        Assert.Equal(yellow == 1, world.Save.HasKey(SaveKeys.CrtYellowGems));
        Assert.Equal(green == 1, world.Save.HasKey(SaveKeys.CrtGreenGems));
        world.RunSeconds(1.05);
        Assert.False(piece.IsAlive());
    }

    /// <summary>
    /// The hand-over comes two frames into the landing, before isOnTruck is set. If the landing
    /// carried on, it could mark the piece as loaded or move it while the factory is flying it.
    /// </summary>
    [Fact]
    public void PieceHandedOverWhileStillLanding_StopsLanding_AndGoesItsWholeWayToTheStore()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var piece = Pieces.Loose(world, gem: true, Hub.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, 1f), CollectiveObj.RedName);
        world.Run(1);
        Pieces.PullUntil(piece, Hub.hitPoint!, pulled: true);
        var truck = Hub.truckController!;
        while (!truck.stoneList.Contains(piece.Object))
        {
            world.Run(1);
        }
        world.Run(2);
        Assert.False(piece.isOnTruck);
        int red = Hub.crtRedGems;

        truck.removeStoneFromTruck();
        // This wait outlasts the 1.2 s that queuing can take, so the piece should be in GemsLsit
        // by now.
        world.RunSeconds(1.5);
        Assert.False(piece.isOnTruck);
        Assert.Contains(piece.Object, Hub.factoryController!.GemsLsit);

        // Leaves about a second for the release from the queue, then covers the 3.41 s flight to
        // the store.
        world.RunSeconds(1 + 3.5);
        var end = Hub.factoryController.stoneTranform[2];
        Assert.True(System.Numerics.Vector3.Distance(end.LocalPosition, piece.Transform.LocalPosition) < 1e-3f);
        Assert.Equal(red + 1, Hub.crtRedGems);
    }
}
