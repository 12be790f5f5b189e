/*
 * Checks what happens when the rover meets collectibles, the factory and the upgrade centre: hover
 * switching, pulling pieces, unloading the truck, moving the tutorial on and showing the upgrade
 * panel. Some tests place the rover in a zone and run frames so that physics reports the contact.
 * Others pass a collider straight to the hub's OnOverlapBegin, which fixes the order of contacts.
 * Base prepares the world for both, and the hub is read from static state, so it must run first.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class RoverZoneTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// The hub seen through its trigger interface, which lets a test report a contact without
    /// moving anything.
    /// </summary>
    private static ITriggerReceiver Zones => Hub;

    private static readonly Vector3 FactoryStand = BaseScene.FactoryAt + new Vector3(2.6f, 0f, -1.5f);

    private static readonly Vector3 UpgradeStand = BaseScene.UpgradeCenterAt + new Vector3(-2.2f, 0f, -0.5f);

    private static GameWorld Base(params (string, int)[] saved)
    {
        var world = GameWorld.AtBase(saved).WithoutGuide();
        world.Run(2);
        return world;
    }

    private static Collider ColliderOf(Collectible piece) => piece.GetComponent<SphereCollider>()!;

    private static void FillTruck(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Bare objects are enough, because these tests depend on how many loads the truck
            // holds.
            Hub.Truck!.Load.Add(world.Scene.CreateObject($"Load{i}"));
        }
    }

    [Fact]
    public void CollectibleEntering_FirstSwitchesHoverOnWithoutAPull_ThenEveryNextOneIsPulled()
    {
        var world = Base();
        var first = Pieces.Loose(world, gem: false, new Vector3(3f, 0.1f, -6f));
        var second = Pieces.Loose(world, gem: true, new Vector3(4f, 0.1f, -6f));
        world.Run(1);

        Zones.OnOverlapBegin(ColliderOf(first));
        Assert.True(Hub.IsHovering && Hub.HoverEffect!.ActiveSelf);
        Assert.Equal(0, first.PullMark);

        Zones.OnOverlapBegin(ColliderOf(second));
        // The first piece enters again now that hover is on, and this time it is pulled like the
        // second. Its earlier contact was spent on switching hover on.
        Zones.OnOverlapBegin(ColliderOf(first));
        Assert.Equal((2, 2), (first.PullMark, second.PullMark));
    }

    [Fact]
    public void FullTruck_EveryCollectibleContactSwitchesHoverOff_AndNothingIsPulled()
    {
        var world = Base();
        var piece = Pieces.Loose(world, gem: true, new Vector3(3f, 0.1f, -6f));
        world.Run(1);
        Hub.Movement!.StartHover();
        // Filled exactly to the limit, the smallest load that counts as full.
        FillTruck(world, Hub.TruckLimit);

        Zones.OnOverlapBegin(ColliderOf(piece));

        Assert.False(Hub.IsHovering || Hub.HoverEffect!.ActiveSelf);
        Assert.Equal(0, piece.PullMark);
    }

    [Fact]
    public void RoverBumpingIntoACollectible_SwitchesHoverOn_OnlyWhileTheTruckHasRoom()
    {
        var world = Base();
        // Only the rover's solid body may meet the piece here, not its reach.
        Hub.Object.Components.OfType<SphereCollider>().Single(c => c.IsTrigger).Enabled = false;
        var piece = Pieces.Loose(world, gem: true, Hub.Transform.Position + new Vector3(0f, 0.14f, 0.4f));
        world.Run(3);
        Assert.True(Hub.IsHovering);

        Hub.Movement!.StopHover();
        FillTruck(world, Hub.TruckLimit);
        // Moved to the rover's other side to make a new contact, this time with a full truck.
        piece.Transform.Position = Hub.Transform.Position + new Vector3(0.4f, 0.14f, 0f);
        world.Run(3);
        Assert.False(Hub.IsHovering);
    }

    [Fact]
    public void StandingAtTheFactory_MovesAtMostOneLoadPerFrame_AndEnteringSwitchesHoverOff()
    {
        var world = Base();
        FillTruck(world, 40);
        Hub.Movement!.StartHover();
        Hub.Transform.Position = FactoryStand;
        var counts = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            counts.Add(Hub.Truck!.Load.Count);
        }

        Assert.False(Hub.IsHovering);
        // Compares neighbouring frames: the load may stay or drop by one, but never drop by more
        // and never grow.
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.First - c.Second, 0, 1));
        // A hand-over also cancels the one asked for in its own frame, so at 60 frames a second it is every other frame.
        Assert.InRange(40 - counts[^1], 12, 30);
    }

    [Theory]
    [InlineData(TutorialStage.UnloadAtFactory, 100, TutorialStage.UpgradeTruck)]
    [InlineData(TutorialStage.UnloadAtFactory, 99, TutorialStage.CollectMore)]
    [InlineData(TutorialStage.UnlockRocket, 500, TutorialStage.UnlockRocket)]
    [InlineData(TutorialStage.LaunchRocket, 500, TutorialStage.LaunchRocket)]
    [InlineData(TutorialStage.CollectGems, 500, TutorialStage.CollectGems)]
    [InlineData(TutorialStage.CollectMore, 500, TutorialStage.UpgradeTruck)]
    [InlineData(TutorialStage.CollectMore, 99, TutorialStage.CollectMore)]
    [InlineData(TutorialStage.UpgradeTruck, 99, TutorialStage.UpgradeTruck)]
    [InlineData(TutorialStage.UnlockOilPump, 99, TutorialStage.CollectMore)]
    [InlineData(TutorialStage.UnlockOilPump, 100, TutorialStage.UpgradeTruck)]
    public void StandingAtTheFactoryWithAnEmptyTruck_MovesTheTutorialOn_ByWhetherAnUpgradeIsAffordable(TutorialStage stage, int red, TutorialStage expected)
    {
        // The rows turn on 100 red, the price of an upgrade here. Unloading, collecting more and
        // unlocking the pump follow affordability, while the rocket and gem stages stay put even
        // with 500. UpgradeTruck also stays when red is short.
        var world = Base(TutorialStageStore.Write(stage), (SaveKeys.RedGems, red));
        // Switched on by hand so the test can see that standing there with nothing to unload
        // switches it off.
        Hub.Factory!.WorkingEffect!.SetActive(true);
        Hub.Transform.Position = FactoryStand;
        world.Run(3);

        Assert.Equal(expected, world.Save.GetTutorialStage());
        Assert.False(Hub.Factory.WorkingEffect.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 50, 0, TutorialStage.UpgradeTruck)]
    [InlineData(0, 49, 0, TutorialStage.CollectMore)]
    [InlineData(0, 0, 33, TutorialStage.UpgradeTruck)]
    [InlineData(0, 0, 32, TutorialStage.CollectMore)]
    public void UpgradeAffordability_CountsHalfThePriceInYellowAndAThirdInGreen(int redAboveZero, int yellow, int green, TutorialStage expected)
    {
        var world = Base(TutorialStageStore.Write(TutorialStage.UnloadAtFactory), (SaveKeys.YellowGems, yellow), (SaveKeys.GreenGems, green));
        // Red is zero in each row, so yellow or green has to pay alone. Against a price of 100,
        // half is 50 and a third rounds down to 33, which makes 49 and 32 fall just short.
        Hub.RedGems = redAboveZero;
        Hub.Transform.Position = FactoryStand;
        world.Run(3);

        Assert.Equal(expected, world.Save.GetTutorialStage());
    }

    [Fact]
    public void UpgradeCentre_PopsThePanelIn_IgnoresASecondEntry_AndShrinksItAwayOnLeaving()
    {
        var world = Base();
        var panel = Hub.UpgradePanel!;
        Hub.Transform.Position = UpgradeStand;
        world.Run(2);
        Assert.True(panel.ActiveSelf);
        // Two frames in, the panel is active but still small, which shows that it grows instead of
        // appearing at full size.
        Assert.InRange(panel.Transform.LocalScale.X, 0f, 0.5f);
        world.RunSeconds(0.3);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        var centre = world.Scene.Roots[0].FindChild("UpgradeCenter")!.GetComponent<SphereCollider>()!;
        Zones.OnOverlapBegin(centre);
        // A second entry that restarted the growth would drop the scale below 1 at this point.
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        Hub.Transform.Position = BaseScene.RoverStart;
        world.RunSeconds(0.2);
        // The panel must stay active while it shrinks and be switched off once that has ended,
        // between 0.2 and 0.4 s after the rover leaves.
        Assert.True(panel.ActiveSelf);
        Assert.InRange(panel.Transform.LocalScale.X, 0.01f, 0.9f);
        world.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void UpgradeCentre_EnteredWhileHovering_OnlySwitchesHoverOff()
    {
        var world = Base();
        Hub.Movement!.StartHover();
        var centre = world.Scene.Roots[0].FindChild("UpgradeCenter")!.GetComponent<SphereCollider>()!;

        // This one contact is used up by ending hover, so the panel stays closed, unlike an entry
        // made with hover already off.
        Zones.OnOverlapBegin(centre);

        Assert.False(Hub.IsHovering);
        Assert.False(Hub.UpgradePanel!.ActiveSelf);
    }
}
