/*
 * Checks what the rover sets off when it touches a loose piece, the factory or the upgrade centre.
 * Some tests hand a collider straight to the hub's OnOverlapBegin and read the result at once;
 * others move the rover or a piece and run frames so that physics makes the contact. Results are
 * read from the hover state, the truck's stone list, the upgrade panel and the saved tutorial
 * stage. The hub is static, so Base must run before Hub or Zones is used.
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
    private static PlayerController Hub => PlayerController.Init!;

    private static ITriggerReceiver Zones => Hub;

    /// <summary>
    /// A point beside the factory, offset from its centre, where the rover counts as standing at
    /// it. It follows FactoryAt if the building moves, but not a change in the size of the zone.
    /// </summary>
    private static readonly Vector3 FactoryStand = BaseScene.FactoryAt + new Vector3(2.6f, 0f, -1.5f);

    private static readonly Vector3 UpgradeStand = BaseScene.UpgradeCenterAt + new Vector3(-2.2f, 0f, -0.5f);

    private static GameWorld Base(params (string, int)[] saved)
    {
        var world = GameWorld.AtBase(saved).WithoutGuide();
        world.Run(2);
        return world;
    }

    private static Collider ColliderOf(CollectiveObj piece) => piece.GetComponent<SphereCollider>()!;

    /// <summary>
    /// Adds plain objects straight to the list, past addStoneToTruck. Only the count matters to
    /// these tests.
    /// </summary>
    private static void FillTruck(GameWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Hub.truckController!.stoneList.Add(world.Scene.CreateObject($"Load{i}"));
        }
    }

    /// <summary>
    /// rndNumber shows whether a piece was pulled: 0 before, 2 after. The first contact is spent on
    /// switching hover on, so that piece is pulled only when it is met again.
    /// </summary>
    [Fact]
    public void CollectibleEntering_FirstSwitchesHoverOnWithoutAPull_ThenEveryNextOneIsPulled()
    {
        var world = Base();
        var first = Pieces.Loose(world, gem: false, new Vector3(3f, 0.1f, -6f));
        var second = Pieces.Loose(world, gem: true, new Vector3(4f, 0.1f, -6f));
        world.Run(1);

        Zones.OnOverlapBegin(ColliderOf(first));
        Assert.True(Hub.isHover && Hub.HoverFx!.ActiveSelf);
        Assert.Equal(0, first.rndNumber);

        Zones.OnOverlapBegin(ColliderOf(second));
        Zones.OnOverlapBegin(ColliderOf(first));
        Assert.Equal((2, 2), (first.rndNumber, second.rndNumber));
    }

    [Fact]
    public void FullTruck_EveryCollectibleContactSwitchesHoverOff_AndNothingIsPulled()
    {
        var world = Base();
        var piece = Pieces.Loose(world, gem: true, new Vector3(3f, 0.1f, -6f));
        world.Run(1);
        // Hover is switched on by hand first, so that the contact has something to switch off.
        Hub.playerMove!.ActiveHover();
        FillTruck(world, Hub.truckLimite);

        Zones.OnOverlapBegin(ColliderOf(piece));

        Assert.False(Hub.isHover || Hub.HoverFx!.ActiveSelf);
        Assert.Equal(0, piece.rndNumber);
    }

    [Fact]
    public void RoverBumpingIntoACollectible_SwitchesHoverOn_OnlyWhileTheTruckHasRoom()
    {
        var world = Base();
        // Only the rover's solid body may meet the piece here, not its reach.
        Hub.Object.Components.OfType<SphereCollider>().Single(c => c.isTrigger).Enabled = false;
        var piece = Pieces.Loose(world, gem: true, Hub.Transform.Position + new Vector3(0f, 0.14f, 0.4f));
        world.Run(3);
        Assert.True(Hub.isHover);

        Hub.playerMove!.stopHover();
        FillTruck(world, Hub.truckLimite);
        // The piece moves from in front of the rover to its side to make a new contact, this time
        // with hover off and the truck full.
        piece.Transform.Position = Hub.Transform.Position + new Vector3(0.4f, 0.14f, 0f);
        world.Run(3);
        Assert.False(Hub.isHover);
    }

    [Fact]
    public void StandingAtTheFactory_MovesAtMostOneLoadPerFrame_AndEnteringSwitchesHoverOff()
    {
        var world = Base();
        // Forty loads outlast the 30 sampled frames even at one per frame, so the truck cannot run
        // empty and hide a wrong rate.
        FillTruck(world, 40);
        Hub.playerMove!.ActiveHover();
        Hub.Transform.Position = FactoryStand;
        var counts = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            world.Run(1);
            counts.Add(Hub.truckController!.stoneList.Count);
        }

        Assert.False(Hub.isHover);
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.First - c.Second, 0, 1));
        // A hand-over also cancels the one asked for in its own frame, so at 60 frames a second it is every other frame.
        Assert.InRange(40 - counts[^1], 12, 30);
    }

    /// <summary>
    /// With a first upgrade price of 100, stages 3, 4 and 6 go to 5 when red reaches 100 and to 4
    /// when it is 99. Stages 0, 1 and 2 do not move even with 500 red, and stage 5 stays at 5 with
    /// 99.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 5)]
    [InlineData(3, 99, 4)]
    [InlineData(0, 500, 0)]
    [InlineData(1, 500, 1)]
    [InlineData(2, 500, 2)]
    [InlineData(4, 500, 5)]
    [InlineData(4, 99, 4)]
    [InlineData(5, 99, 5)]
    [InlineData(6, 99, 4)]
    [InlineData(6, 100, 5)]
    public void StandingAtTheFactoryWithAnEmptyTruck_MovesTheTutorialOn_ByWhetherAnUpgradeIsAffordable(int stage, int red, int expected)
    {
        var world = Base((SaveKeys.TutorialState, stage), (SaveKeys.CrtRedGems, red));
        // The effect is switched on by hand so that the test can see the factory visit switch it
        // off.
        Hub.factoryController!._hoverFx!.SetActive(true);
        Hub.Transform.Position = FactoryStand;
        world.Run(3);

        Assert.Equal(expected, world.Save.GetInt(SaveKeys.TutorialState));
        Assert.False(Hub.factoryController._hoverFx.ActiveSelf);
    }

    /// <summary>
    /// Any one colour is enough. Against a price of 100, yellow needs 50 and green needs 33, a
    /// third with the fraction dropped, so 49 or 32 counts as too poor.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, 5)]
    [InlineData(0, 49, 0, 4)]
    [InlineData(0, 0, 33, 5)]
    [InlineData(0, 0, 32, 4)]
    public void UpgradeAffordability_CountsHalfThePriceInYellowAndAThirdInGreen(int redAboveZero, int yellow, int green, int expected)
    {
        var world = Base((SaveKeys.TutorialState, 3), (SaveKeys.CrtYellowGems, yellow), (SaveKeys.CrtGreenGems, green));
        // Red is emptied once the scene has started, so that the red gems in the wallet cannot
        // decide the result.
        Hub.crtRedGems = redAboveZero;
        Hub.Transform.Position = FactoryStand;
        world.Run(3);

        Assert.Equal(expected, world.Save.GetInt(SaveKeys.TutorialState));
    }

    [Fact]
    public void UpgradeCentre_PopsThePanelIn_IgnoresASecondEntry_AndShrinksItAwayOnLeaving()
    {
        var world = Base();
        var panel = Hub.UpgradeBtn!;
        Hub.Transform.Position = UpgradeStand;
        world.Run(2);
        Assert.True(panel.ActiveSelf);
        // Two frames in, the panel must still be small, which shows that it grows in and does not
        // appear at full size.
        Assert.InRange(panel.Transform.LocalScale.X, 0f, 0.5f);
        world.RunSeconds(0.3);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        var centre = world.Scene.Roots[0].FindChild("UpgradeCenter")!.GetComponent<SphereCollider>()!;
        // A second entry while the panel is open must not restart the pop, which would drop the
        // scale below 1.
        Zones.OnOverlapBegin(centre);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        Hub.Transform.Position = BaseScene.RoverStart;
        // Leaving is checked twice: after 0.2 seconds the panel is still visible and part shrunk,
        // and after 0.4 it is switched off.
        world.RunSeconds(0.2);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(panel.Transform.LocalScale.X, 0.01f, 0.9f);
        world.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// One entry does one thing: if the rover arrives hovering, the contact is used up by switching
    /// hover off and the panel stays closed.
    /// </summary>
    [Fact]
    public void UpgradeCentre_EnteredWhileHovering_OnlySwitchesHoverOff()
    {
        var world = Base();
        Hub.playerMove!.ActiveHover();
        var centre = world.Scene.Roots[0].FindChild("UpgradeCenter")!.GetComponent<SphereCollider>()!;

        Zones.OnOverlapBegin(centre);

        Assert.False(Hub.isHover);
        Assert.False(Hub.UpgradeBtn!.ActiveSelf);
    }
}
