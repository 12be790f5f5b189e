/*
 * Puts a base world into a known state, calls a zone handler on the hub directly and runs frames
 * until the effect shows in the wallet, the pad or pump site, or the save. The start helper comes
 * first, as it creates the world behind the static hub property and removes the guide. Handlers
 * for staying in a zone act per call, so a long stay is a loop of one call and one frame, while
 * entering and leaving are single calls. A contact made while hovering is used up by ending the
 * hover.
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
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>The base after its first frames, without the tutorial guide, whose own stage writes would blur the zones'.</summary>
    private static GameWorld Started(params (string Key, int Value)[] saved)
    {
        var world = GameWorld.AtBase(saved);
        // Removed before the frames below run, so it cannot write a stage in them. The null check
        // covers a base that has no guide.
        world.Scene.FindFirst<TutorialGuide>()?.Object.Destroy();
        world.Run(2);
        return world;
    }

    private static SceneObject ZoneOf(SceneObject obj) => obj;

    /// <summary>
    /// Sets the flag and the visible effect together, since the launch test checks that the handler
    /// clears both.
    /// </summary>
    private static void HoverOn()
    {
        Hub.IsHovering = true;
        Hub.HoverEffect!.SetActive(true);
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
        // The saved unlock makes the rocket and its button usable without paying for the pad
        // first.
        var world = Started(("rcktUnlockLvlRocketPad1", 1));
        world.RunSeconds(1.1);
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        var button = pad.Rocket!.FindChild("LaunchBtn")!;
        var rocket = pad.Rocket.Children[0].GetComponent<RocketLaunch>()!;

        HoverOn();
        Hub.Zones.LaunchZoneEnter(ZoneOf(button));
        world.Run(1);
        Assert.False(Hub.IsHovering);
        Assert.False(Hub.HoverEffect!.ActiveSelf);
        Assert.True(Hub.CanMove);
        Assert.False(rocket.IgnitionFire!.ActiveSelf);

        // Hover is off now, so the same call launches. A quarter of a second is enough for the
        // button to reach its lower height.
        Hub.Zones.LaunchZoneEnter(ZoneOf(button));
        world.RunSeconds(0.25);
        Assert.False(Hub.CanMove);
        Assert.True(rocket.IgnitionFire.ActiveSelf);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.PlayState));
        Assert.Equal(1, Hub.PlayState);
        Assert.Equal(RoverZoneRules.LaunchButtonDownY, button.Transform.LocalPosition.Y, 4);

        // Leaving the zone raises the button again even though the launch has already begun.
        Hub.Zones.LaunchZoneExit(ZoneOf(button));
        world.RunSeconds(0.25);
        Assert.Equal(RoverZoneRules.LaunchButtonUpY, button.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// With the yellow panel hidden, 20 held gems stay untouched. With it shown, exactly the 5
    /// required are taken, and an empty wallet gives none.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 0)]
    [InlineData(true, 20, 5)]
    [InlineData(true, 0, 0)]
    public void Pad_TakesEveryShownColourThePlayerHolds_UpToItsRequirement(bool yellowShown, int yellowHeld, int yellowPaid)
    {
        // Red starts at 28 of 30, so only two more may leave the wallet however long the rover
        // stays.
        var world = Started(("RocketPad1crtRedGems", 28));
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        pad.YellowPanel!.SetActive(yellowShown);
        pad.YellowRequired = 5;
        Hub.YellowGems = yellowHeld;

        // At most seven gems are due, two red and five yellow, so after 40 contacts it is the
        // requirement that has stopped the payment, not a lack of time.
        Stay(world, () => Hub.Zones.PadZoneStay(ZoneOf(pad.Object)), 40);

        Assert.Equal(30, pad.RedPaid);
        Assert.Equal(BaseHub.StartingRedGems - 2, Hub.RedGems);
        Assert.Equal(yellowPaid, pad.YellowPaid);
        Assert.Equal(yellowHeld - yellowPaid, Hub.YellowGems);
        Assert.Equal(0, pad.GreenPaid);
    }

    [Fact]
    public void Pad_WhileHovering_SwitchesHoverOffAndTakesNothing()
    {
        var world = Started();
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        HoverOn();

        Hub.Zones.PadZoneStay(ZoneOf(pad.Object));
        world.Run(2);

        Assert.False(Hub.IsHovering);
        Assert.Equal(0, pad.RedPaid);
    }

    /// <summary>
    /// Only the first case pays. The others each break one condition: no yellow gem held, site
    /// already unlocked, or 20 already paid while still locked.
    /// </summary>
    [Theory]
    [InlineData(5, false, 0, true)]
    [InlineData(0, false, 0, false)]
    [InlineData(5, true, 0, false)]
    [InlineData(5, false, 20, false)]
    public void PumpSite_AsksForAGemWhileLockedAndUnpaid_ElseSendsTheTutorialToTheFactory(int yellow, bool unlocked, int paid, bool pays)
    {
        // Starts at the launch stage, so that a move to the factory stage is visible in the save.
        var world = Started(TutorialStageStore.Write(TutorialStage.LaunchRocket));
        var site = world.Find("Base/OilPump1").GetComponent<OilPumpController>()!;
        site.Unlocked = unlocked ? 1 : 0;
        site.Paid = paid;
        Hub.YellowGems = yellow;

        Hub.Zones.PumpZoneStay(ZoneOf(site.Object));
        world.Run(2);

        // One contact takes one gem, even with five in the wallet.
        Assert.Equal(pays ? paid + 1 : paid, site.Paid);
        Assert.Equal(pays ? TutorialStage.LaunchRocket : TutorialStage.UnloadAtFactory, world.Save.GetTutorialStage());
    }
}
