/*
 * Checks buying truck upgrades: the prices on the three colour buttons, taps and keys, what is
 * paid and saved, and how the truck's price, size, load limit and tutorial stage follow. Most
 * tests open the panel through AtTheUpgradeCentre, set gems on the hub and run a frame so that the
 * buttons catch up, then press and wait, because an upgrade is paid a moment after the press.
 * Others call Hub.UpgradeTruck directly to look at the upgrade without a button.
 */
using System.Globalization;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class TruckUpgradeTests
{
    private static BaseHub Hub => BaseHub.Current!;

    private static TruckUpgradeButton Button(GameWorld world, string colour) =>
        world.Find("Hud/UpgradePanel/" + colour + "Upgrade").GetComponent<TruckUpgradeButton>()!;

    /// <summary>A base scene with the upgrade panel open, as standing in the upgrade centre leaves it.</summary>
    private static GameWorld AtTheUpgradeCentre(params (string Key, int Value)[] saved)
    {
        // Frames run both before and after the panel opens, so the hub is there to open it and the
        // buttons have had an update before a test reads them.
        var world = GameWorld.AtBase(saved);
        world.Run(2);
        Hub.UpgradePanel!.SetActive(true);
        world.Run(1);
        return world;
    }

    private static void SetOwned(string colour, int count)
    {
        switch (colour)
        {
            case "Red": Hub.RedGems = count; break;
            case "Yellow": Hub.YellowGems = count; break;
            // Any name other than Red or Yellow lands on green, here and in Owned, so a misspelt
            // colour in a test row would quietly test green.
            default: Hub.GreenGems = count; break;
        }
    }

    private static int Owned(string colour) => colour switch
    {
        "Red" => Hub.RedGems,
        "Yellow" => Hub.YellowGems,
        _ => Hub.GreenGems,
    };

    /// <summary>
    /// Red pays the full price, yellow half and green a third, rounded down: at 161 that is 161, 80
    /// and 53. The rows sit exactly on a price or one gem below it.
    /// </summary>
    [Theory]
    [InlineData(100, "Red", 100, 100, true)]
    [InlineData(100, "Red", 99, 100, false)]
    [InlineData(100, "Yellow", 50, 50, true)]
    [InlineData(100, "Yellow", 49, 50, false)]
    [InlineData(100, "Green", 33, 33, true)]
    [InlineData(161, "Green", 53, 53, true)]
    [InlineData(161, "Yellow", 79, 80, false)]
    public void Button_ShowsItsColoursPrice_AndUpgradesOnATapExactlyWhenAffordable(int truckPrice, string colour, int owned, int price, bool upgrades)
    {
        var world = AtTheUpgradeCentre();
        Hub.TruckPrice = truckPrice;
        SetOwned(colour, owned);
        world.Run(1);
        var button = Button(world, colour);

        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), button.PriceText!.text);
        Assert.Equal(upgrades, button.GetComponent<UiButton>()!.interactable);

        // Tapped even when the button is not interactable, to show that such a tap costs nothing
        // and upgrades nothing.
        button.GetComponent<UiButton>()!.Tap();
        world.RunSeconds(0.3);

        Assert.Equal(upgrades ? 1 : 0, Hub.TruckLevel);
        Assert.Equal(upgrades ? owned - price : owned, Owned(colour));
    }

    [Theory]
    [InlineData(SaveBounds.MaxTruckLevel)]
    [InlineData(int.MaxValue)]
    public void TruckAtTheHighestLevel_OffersNoUpgrade_HoweverManyGemsThePlayerHolds(int saved)
    {
        var world = AtTheUpgradeCentre((SaveKeys.TruckLevel, saved));
        // With this many gems the price cannot be what blocks the upgrade; only the level can.
        Hub.RedGems = int.MaxValue;
        world.Run(1);
        var button = Button(world, "Red");

        Assert.False(button.GetComponent<UiButton>()!.interactable);
        Assert.False(Hub.CanAffordTruckUpgrade);
        button.GetComponent<UiButton>()!.Tap();
        world.RunSeconds(0.3);

        Assert.Equal(SaveBounds.MaxTruckLevel, Hub.TruckLevel);
        Assert.Equal(int.MaxValue, Hub.RedGems);
        // The hub caps the level it works with, but the save keeps the number it held:
        // int.MaxValue stays there although the hub reports the maximum level.
        Assert.Equal(saved, world.Save.GetInt(SaveKeys.TruckLevel));
    }

    [Fact]
    public void Tap_PaysAfterThePress_PopsTheTruck_AndSavesThePriceWithTheLevel()
    {
        var world = AtTheUpgradeCentre();
        Hub.YellowGems = 50;
        world.Run(1);
        var truck = Hub.Truck!;
        var button = Button(world, "Yellow");

        button.GetComponent<UiButton>()!.Tap();
        // Three frames after the tap the gems are still untouched; the payment falls within the
        // next tenth of a second.
        world.Run(3);
        Assert.Equal(50, Hub.YellowGems);
        world.RunSeconds(0.1);

        Assert.Equal(0, Hub.YellowGems);
        Assert.Equal((1, 120), (Hub.TruckLevel, Hub.TruckPrice));
        // The price leaves the save's wallet in the commit that raises the level, so a kill cannot keep both.
        Assert.Equal(1, world.Save.GetInt(SaveKeys.TruckLevel));
        // The default of -1 tells a wallet saved as 0 from a key that was never written.
        Assert.Equal((0, 50), (world.Save.GetInt(SaveKeys.YellowGems, -1), world.Save.GetInt(SaveKeys.SpentYellowGems)));
        Assert.True(truck.Transform.LocalScale.X < 0.65f, "the truck shrinks before it pops to its new size");

        world.RunSeconds(0.2);
        Assert.Equal(0.68f, truck.Transform.LocalScale.X, 4);
        // The load limit does not grow with the upgrade itself, only at the next start of the
        // scene.
        Assert.Equal(200, Hub.TruckLimit);
        Assert.All(["Red", "Yellow", "Green"], c => Assert.Equal("LEVEL 1", Button(world, c).LevelText!.text));
    }

    [Theory]
    // The panel's order: red, yellow, green; a colour the player cannot pay stays unpressable.
    [InlineData("One", "Red", 100, true)]
    [InlineData("PadX", "Red", 100, true)]
    [InlineData("Two", "Yellow", 50, true)]
    [InlineData("PadY", "Yellow", 49, false)]
    [InlineData("Three", "Green", 33, true)]
    [InlineData("PadB", "Green", 32, false)]
    public void Key_PressesItsButtonOfThePanel_AsATapDoes(string key, string colour, int owned, bool upgrades)
    {
        var world = AtTheUpgradeCentre();
        SetOwned(colour, owned);
        world.Run(1);

        // The key goes down in the coming frame and up in the one after, which makes one full
        // press.
        world.ScriptFromNow($"0 key down {key}\n1 key up {key}");
        world.RunSeconds(0.4);

        Assert.Equal(upgrades ? 1 : 0, Hub.TruckLevel);
        Assert.Equal(upgrades ? 0 : owned, Owned(colour));
        Assert.Equal(upgrades ? 1 : 0, world.Save.GetInt(SaveKeys.TruckLevel));
        // An unaffordable button does not even count the key as a tap.
        Assert.Equal(upgrades ? 1 : 0, Button(world, colour).GetComponent<UiButton>()!.TapCount);
    }

    [Fact]
    public void Keys_WithThePanelClosed_BuyNothing()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        // Enough for several upgrades, so the closed panel is the only thing that can stop the
        // keys.
        Hub.RedGems = 500;
        world.ScriptFromNow("0 key down One\n1 key up One\n3 key down PadX\n4 key up PadX");
        world.RunSeconds(0.5);

        Assert.Equal((0, 500), (Hub.TruckLevel, Hub.RedGems));
    }

    [Fact]
    public void Prompts_OnThePanelsButtons_ReadTheKeysOrPadButtonsInTheirOrder()
    {
        var world = AtTheUpgradeCentre();
        string Shown() => string.Join(" ", new[] { "Red", "Yellow", "Green" }.Select(c =>
        {
            var prompt = world.Find("Hud/UpgradePanel/" + c + "Upgrade/Prompt");
            // A hidden prompt reads as "-", so one string shows both visibility and label for the
            // three buttons.
            return prompt.GetComponent<UiRect>()!.Enabled ? prompt.FindChild("Label")!.GetComponent<UiText>()!.text : "-";
        }));
        var seen = new List<string> { Shown() };
        // LeftShift and PadUp buy nothing here; they only show which device is in use. The two
        // frames run next cover the keyboard press, the three after that the pad press.
        world.ScriptFromNow("0 key down LeftShift\n1 key up LeftShift\n3 key down PadUp\n4 key up PadUp");
        world.Run(2);
        seen.Add(Shown());
        world.Run(3);
        seen.Add(Shown());

        Assert.Equal(["- - -", "1 2 3", "X Y B"], seen);
    }

    [Theory]
    [InlineData(150, 1, 50)]
    [InlineData(250, 2, 50)]
    public void DoubleTap_UpgradesOnlyAsOftenAsTheGemsAllow_EachAtThePriceShownWhenTapped(int red, int level, int left)
    {
        var world = AtTheUpgradeCentre();
        Hub.RedGems = red;
        world.Run(1);
        var button = Button(world, "Red").GetComponent<UiButton>()!;

        // Both taps land before any frame runs, so both see the price of 100. From 250 gems that
        // leaves 50, where a second upgrade at the new price of 120 would leave 30. From 150 the
        // second tap finds only 50 gems and buys nothing.
        button.Tap();
        button.Tap();
        world.RunSeconds(0.4);

        Assert.Equal(level, Hub.TruckLevel);
        Assert.Equal(left, Hub.RedGems);
    }

    [Theory]
    [InlineData(1, 120, 0.68f, 120, 0.68f)]
    [InlineData(2, 161, 0.74f, 141, 0.71f)]
    [InlineData(3, 222, 0.83f, 161, 0.74f)]
    public void Upgrades_GrowPriceAndSizeCumulatively_WhileTheNextSceneStartDerivesThemFromTheLevel(int upgrades, int price, float scale, int reloadedPrice, float reloadedScale)
    {
        var world = AtTheUpgradeCentre();
        for (int i = 0; i < upgrades; i++)
        {
            Hub.UpgradeTruck();
            // Lets the pop to the new size finish before the next upgrade or the checks.
            world.RunSeconds(0.2);
        }
        // Each step adds more than the last: the price goes 100, 120, 161, 222 and the size grows
        // by 0.03, 0.06, then 0.09.
        Assert.Equal(price, Hub.TruckPrice);
        Assert.Equal(scale, Hub.Truck!.Transform.LocalScale.X, 4);
        Assert.Equal(200, Hub.TruckLimit);

        // Loading the same scene again builds a new hub, which Hub then returns. Its values come
        // from the saved level alone, so three upgrades give 161 and 0.74 instead of 222 and 0.83.
        world.Engine.Scenes.Load(world.Scene.BuildIndex);
        world.RunSeconds(0.3);

        Assert.Equal(reloadedPrice, Hub.TruckPrice);
        Assert.Equal(reloadedScale, Hub.Truck!.Transform.LocalScale.X, 4);
        Assert.Equal(200 + 25 * upgrades, Hub.TruckLimit);
    }

    [Theory]
    [InlineData(0, TutorialStage.CollectMore)]
    [InlineData(1, TutorialStage.UnloadAtFactory)]
    public void Upgrade_MovesTheTutorialByTheTrucksLoad(int load, TutorialStage stage)
    {
        var world = AtTheUpgradeCentre();
        for (int i = 0; i < load; i++)
        {
            Hub.Truck!.Load.Add(world.Scene.CreateObject("Stone"));
        }

        Hub.UpgradeTruck();

        // No frame has run since the call, so the stage must be written inside UpgradeTruck
        // itself.
        Assert.Equal(stage, world.Save.GetTutorialStage());
    }

    [Fact]
    public void Upgrade_HidesTheBedAnchorAndEffect_UntilTheTruckHasPoppedToItsNewSize()
    {
        var world = AtTheUpgradeCentre();
        var truck = Hub.Truck!;
        truck.BedAnchor = truck.Object.FindChild("BedAnchor")!.Transform;
        truck.HaloEffect = truck.Object.FindChild("TruckFx")!;
        // Switched on first, since an effect that was already off could not show that the upgrade
        // hides it.
        truck.HaloEffect.SetActive(true);

        Hub.UpgradeTruck();
        world.RunSeconds(0.05);
        Assert.False(truck.BedAnchor.Object.ActiveSelf);
        Assert.False(truck.HaloEffect.ActiveSelf);

        world.RunSeconds(0.1);
        Assert.True(truck.BedAnchor.Object.ActiveSelf);
        Assert.True(truck.HaloEffect.ActiveSelf);
        Assert.Equal(0.68f, truck.Transform.LocalScale.X, 4);
    }
}
