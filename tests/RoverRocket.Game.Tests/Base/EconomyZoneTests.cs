/*
 * Exercises what the hub does when the rover enters, stays in or leaves a zone, by calling the
 * zone handlers directly instead of moving the rover. Each test builds a base through Started,
 * reaches the player through the static PlayerController.Init, and therefore needs a started world
 * before it touches Hub. The handlers change the hub, the pad or site, and the save, and the tests
 * compare these after running a few frames.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

/// <summary>The hub's reactions to the launch buttons, pads and pump sites, called as the rover's trigger contacts call them.</summary>
public sealed class EconomyZoneTests
{
    private static PlayerController Hub => PlayerController.Init!;

    /// <summary>The base after its first frames, without the tutorial guide, whose own stage writes would blur the zones'.</summary>
    private static GameWorld Started(params (string Key, int Value)[] saved)
    {
        var world = GameWorld.AtBase(saved);
        // The guide is destroyed before the two frames below run, and a scene without one is
        // accepted.
        world.Scene.FindFirst<PathIndBurger>()?.Object.Destroy();
        world.Run(2);
        return world;
    }

    private static SceneObject ZoneOf(SceneObject obj) => obj;

    private static void HoverOn()
    {
        // Flag and effect are both switched on, so a later check that the effect is off cannot
        // pass merely because it was never lit.
        Hub.isHover = true;
        Hub.HoverFx!.SetActive(true);
    }

    /// <summary>Stays in a zone for a number of frames, one call per frame as the physics steps come.</summary>
    private static void Stay(GameWorld world, Action stay, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            stay();
            world.Run(1);
        }
    }

    [Fact]
    public void LaunchButton_WhileHovering_OnlySwitchesHoverOff_ThenTheNextEntryLaunches()
    {
        var world = Started(("rcktUnlockLvlRocketPad1", 1));
        world.RunSeconds(1.1);
        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        var button = pad.Rocket!.FindChild("LaunchBtn")!;
        // Relies on child order: the rocket's controller sits on the first child.
        var rocket = pad.Rocket.Children[0].GetComponent<RocketController>()!;

        HoverOn();
        // The first entry is spent on ending the hover: the rover may still move and the engine
        // fire stays off.
        Hub.LaunchZoneEnter(ZoneOf(button));
        world.Run(1);
        Assert.False(Hub.isHover);
        Assert.False(Hub.HoverFx!.ActiveSelf);
        Assert.True(Hub.isMove);
        Assert.False(rocket.fireFx!.ActiveSelf);

        // The same call with hover now off launches: movement is locked, the fire lights, and the
        // play state reaches both hub and save.
        Hub.LaunchZoneEnter(ZoneOf(button));
        world.RunSeconds(0.25);
        Assert.False(Hub.isMove);
        Assert.True(rocket.fireFx.ActiveSelf);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.PlayState));
        Assert.Equal(1, Hub.playState);
        Assert.Equal(PlayerController.LaunchButtonDownY, button.Transform.LocalPosition.Y, 4);

        Hub.LaunchZoneExit(ZoneOf(button));
        world.RunSeconds(0.25);
        Assert.Equal(PlayerController.LaunchButtonUpY, button.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Red starts at 28 and ends at 30, so two red gems are paid in each row. Yellow is paid only
    /// if its panel is shown: 20 held against a maximum of 5 pays 5, and an empty wallet pays 0.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 0)]
    [InlineData(true, 20, 5)]
    [InlineData(true, 0, 0)]
    public void Pad_TakesEveryShownColourThePlayerHolds_UpToItsRequirement(bool yellowShown, int yellowHeld, int yellowPaid)
    {
        var world = Started(("RocketPad1crtRedGems", 28));
        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        pad.yellowPanel!.SetActive(yellowShown);
        pad.maxYellowGems = 5;
        Hub.crtYellowGems = yellowHeld;

        // Forty calls exceed the two red and five yellow payments needed, so the requirement or
        // the wallet ends the paying, not the frame count.
        Stay(world, () => Hub.PadZoneStay(ZoneOf(pad.Object)), 40);

        Assert.Equal(30, pad.crtRedGems);
        Assert.Equal(PlayerController.StartingRedGems - 2, Hub.crtRedGems);
        Assert.Equal(yellowPaid, pad.crtYellowGems);
        Assert.Equal(yellowHeld - yellowPaid, Hub.crtYellowGems);
        Assert.Equal(0, pad.crtGreenGems);
    }

    [Fact]
    public void Pad_WhileHovering_SwitchesHoverOffAndTakesNothing()
    {
        var world = Started();
        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        HoverOn();

        Hub.PadZoneStay(ZoneOf(pad.Object));
        world.Run(2);

        Assert.False(Hub.isHover);
        Assert.Equal(0, pad.crtRedGems);
    }

    /// <summary>
    /// Only the first row pays, taking the price paid from 0 to 1 and leaving the stage at 1. No
    /// gems, an unlocked site, or 20 already paid each leave the price alone and move the stage to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(5, false, 0, true)]
    [InlineData(0, false, 0, false)]
    [InlineData(5, true, 0, false)]
    [InlineData(5, false, 20, false)]
    public void PumpSite_AsksForAGemWhileLockedAndUnpaid_ElseSendsTheTutorialToTheFactory(int yellow, bool unlocked, int paid, bool pays)
    {
        var world = Started((SaveKeys.TutorialState, 1));
        var site = world.Find("Base/OilPump1").GetComponent<OilPumpController>()!;
        site.Unlock = unlocked ? 1 : 0;
        site.crtprice = paid;
        Hub.crtYellowGems = yellow;

        Hub.PumpZoneStay(ZoneOf(site.Object));
        world.Run(2);

        Assert.Equal(pays ? paid + 1 : paid, site.crtprice);
        Assert.Equal(pays ? 1 : 3, world.Save.GetInt(SaveKeys.TutorialState));
    }
}
