/*
 * Follows a pump site through its life: priced by its place in the row, paid for in yellow gems,
 * unlocked, then delivering fuel to the hub. RequestGem schedules PayGem, which moves one gem from
 * the hub's wallet into the site and saves it; the gem that completes the price also unlocks the
 * site. The pump then grows, and only afterwards does the hub show the next site. Tests fill the
 * wallet through the hub after the base has started, so Hub may be used only once a world exists.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class OilPumpTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// The index counts from zero, while the save keys count from one: site 0 is stored under
    /// OilPump1.
    /// </summary>
    private static OilPumpController Site(GameWorld world, int index) =>
        world.Find("Base/" + BaseScene.PumpSites[index].Name).GetComponent<OilPumpController>()!;

    private static string PanelText(OilPumpController site) => site.PricePanel!.Children[1].GetComponent<UiText>()!.text;

    private static float PanelFill(OilPumpController site) => site.PricePanel!.Children[0].GetComponent<UiImage>()!.fillAmount;

    /// <summary>Asks for a payment every frame, as standing in the site does, until it unlocks or the frames run out.</summary>
    private static void PayUntilUnlocked(GameWorld world, OilPumpController site, int maxFrames = 600)
    {
        // Also ends quietly when the gems or the frames run out, so the caller has to assert which
        // of these happened.
        for (int i = 0; i < maxFrames && site.Unlocked == 0; i++)
        {
            site.RequestGem();
            world.Run(1);
        }
    }

    /// <summary>
    /// The price is 20 + 37.5 × index with the fraction dropped: index 1 gives 57.5, cut to 57, and
    /// index 3 gives 132.5, cut to 132.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 57)]
    [InlineData(2, 95)]
    [InlineData(3, 132)]
    [InlineData(4, 170)]
    public void Price_IsTheDesignersPlusThirtySevenAndAHalfPerLevel_RoundedDown(int index, int price)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        // Sites 0 and 1 show from the start, so the loop begins at 2; reaching index 4 takes three
        // calls.
        for (int i = 2; i <= index; i++)
        {
            Hub.ShowNextPumpSite();
        }
        // A newly shown site needs a frame to work out its level and price.
        world.Run(1);

        var site = Site(world, index);
        Assert.Equal(index, site.SiteLevel);
        Assert.Equal(price, site.Price);
        Assert.Equal("0/" + price, PanelText(site));
    }

    [Fact]
    public void Requests_PayOneGemPerFiring_HoweverManyPiledUp()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.YellowGems = 30;
        var site = Site(world, 0);

        // All eight requests fall between two frames, so they share one scheduled payment and take
        // one gem of the 30.
        for (int i = 0; i < 8; i++)
        {
            site.RequestGem();
        }
        world.Run(3);

        Assert.Equal(1, site.Paid);
        Assert.Equal(29, Hub.YellowGems);
        Assert.Equal("1/20", PanelText(site));
        Assert.Equal(1f / 20f, PanelFill(site), 5);
        Assert.Single(site.Object.Children, c => c.Name == "Yellow");
    }

    [Fact]
    public void LastGemOfThePrice_UnlocksAtOnce_GrowsThePump_ThenShowsTheNextSite()
    {
        var log = new MemoryLogSink();
        var world = new GameWorld(log: log);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(2);
        // Five more than the price of 20, so a payment too many would show in the wallet.
        Hub.YellowGems = 25;
        var site = Site(world, 0);

        PayUntilUnlocked(world, site);

        Assert.Equal((20, 5), (site.Paid, Hub.YellowGems));
        // Every payment is saved with the wallet; the last one with the unlock and the gems it consumed.
        Assert.Equal((1, 20), (world.Save.GetInt("OilPump1"), world.Save.GetInt("OilPump1price")));
        Assert.Equal((5, 20), (world.Save.GetInt(SaveKeys.YellowGems), world.Save.GetInt(SaveKeys.SpentYellowGems)));
        Assert.False(site.FloorMarker!.ActiveSelf);
        Assert.False(site.Object.Children[1].ActiveSelf);
        Assert.True(site.Pump!.ActiveSelf);
        // The event carries the hub's count before this site is counted.
        Assert.Equal([2], EventLines.Values(log, "af_achievement_unlocked"));

        // Still the two starting sites: the third must wait until the pump has grown, which the
        // next 0.35 seconds cover.
        Assert.Equal(2, Hub.VisiblePumpSites);
        world.RunSeconds(0.35);
        Assert.Equal(1f, site.Pump.Transform.LocalScale.X, 4);
        Assert.Equal(3, Hub.VisiblePumpSites);
        Assert.True(world.Find("Base/" + BaseScene.PumpSites[2].Name).ActiveSelf);

        // Paid in full: further requests schedule nothing.
        site.RequestGem();
        Assert.False(site.IsScheduled(nameof(OilPumpController.PayGem)));
    }

    [Fact]
    public void UnlockedSite_DeliversOneFuelEveryThreePointThreeSeconds_SavedAtOnce()
    {
        var world = GameWorld.AtBase(("OilPump1", 1));
        world.Run(1);

        // Deliveries fall due at 3.3, 6.6 and so on. The checks come at about 3.2, 3.35, 6.65 and
        // 33.05 seconds, giving 0, 1, 2 and 10 fuel. The margin stays near 0.05 seconds, so a
        // timer that loses a little on each delivery would miss the tenth.
        world.RunSeconds(3.2);
        Assert.Equal(0, Hub.Fuel);
        world.RunSeconds(0.15);
        Assert.Equal(1, Hub.Fuel);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.Fuel));
        world.RunSeconds(3.3);
        Assert.Equal(2, Hub.Fuel);
        world.RunSeconds(3.3 * 8);
        Assert.Equal(10, Hub.Fuel);
        Assert.Equal(10, world.Save.GetInt(SaveKeys.Fuel));
        Assert.Equal("10", Hub.FuelPanel!.Children[0].GetComponent<UiText>()!.text);
    }

    [Fact]
    public void SceneStart_RebuildsTheHubsSiteCount_FromTheUnlockedSites()
    {
        var world = GameWorld.AtBase(("OilPump1", 1), ("OilPump2", 1), ("OilPump3", 1));
        // Fetched before time runs, because the guide is expected to be gone by the end and could
        // not be found then.
        var guide = world.Scene.FindFirst<TutorialGuide>()!;

        world.RunSeconds(1.5);

        // Two starting sites plus one for each of the three unlocked make five.
        Assert.Equal(5, Hub.VisiblePumpSites);
        Assert.Equal(5, Hub.PumpSites.Count(p => p.ActiveSelf));
        Assert.False(guide.IsAlive());
    }

    [Fact]
    public void PartialPayment_IsSavedWhenTheSceneUnloads_AndRestoredWithItsTextAndItsBar()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        Hub.YellowGems = 7;
        // Seven gems cannot meet the price of 20, so the loop runs all 30 frames and leaves the
        // site locked.
        PayUntilUnlocked(world, Site(world, 0), maxFrames: 30);
        Assert.Equal(7, Site(world, 0).Paid);

        world.Engine.Scenes.UnloadActive();
        Assert.Equal(7, world.Save.GetInt("OilPump1price"));

        // A fresh world given only the saved amount, so the text and the bar can come from nowhere
        // else.
        var again = GameWorld.AtBase(("OilPump1price", 7));
        again.Run(1);
        var site = Site(again, 0);
        Assert.Equal("7/20", PanelText(site));
        Assert.Equal(7f / 20f, PanelFill(site), 5);
        Assert.Equal(0, site.Unlocked);
    }

    /// <summary>
    /// The site still needs 20, and the comparison is strict: 21 gems move the guide, exactly 20 do
    /// not. At CollectGems even 25 leave the stage alone.
    /// </summary>
    [Theory]
    [InlineData(TutorialStage.UnloadAtFactory, 21, TutorialStage.UnlockOilPump)]
    [InlineData(TutorialStage.UpgradeTruck, 25, TutorialStage.UnlockOilPump)]
    [InlineData(TutorialStage.UnloadAtFactory, 20, TutorialStage.UnloadAtFactory)]
    [InlineData(TutorialStage.CollectGems, 25, TutorialStage.CollectGems)]
    public void LockedSite_PointsTheGuideAtItself_OnceThePlayerHoldsMoreThanItStillNeeds(TutorialStage stage, int yellow, TutorialStage expectedStage)
    {
        var world = GameWorld.AtBase(TutorialStageStore.Write(stage));
        var guide = world.Scene.FindFirst<TutorialGuide>()!;
        world.Run(2);

        // Set after the site has started, so it must keep comparing the wallet while it runs.
        Hub.YellowGems = yellow;
        world.Run(1);

        Assert.Equal(expectedStage, world.Save.GetTutorialStage());
        Assert.Equal(expectedStage == TutorialStage.UnlockOilPump, guide.OilPump is not null);
    }
}
