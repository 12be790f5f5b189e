/*
 * Drives the run's three upgrade buttons with simulated taps and checks prices, levels, effects on
 * the rocket and what is saved. Each test seeds a GameWorld with strength and currency, taps
 * through RunDriver, then compares the HUD texts with the Controller's values and the save. Button
 * and Text find HUD parts by object path, so they depend on those names. The last two tests call
 * the label formatting directly, without a world.
 */
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

public sealed class UpgradeTests
{
    private static UiRect Button(GameWorld world, string name) =>
        world.Find("RunHud/UpgradeButtons/" + name).GetComponent<UiRect>()!;

    private static string Text(GameWorld world, string name, string child) =>
        world.Find("RunHud/UpgradeButtons/" + name + "/" + child).GetComponent<UiText>()!.text;

    [Theory]
    [InlineData("PowerBtn", true)]
    [InlineData("ImpactBtn", false)]
    public void HeldPress_ShrinksTheButton_ExceptImpactWhichHasNoTapAnimation(string name, bool shrinks)
    {
        // 100 gems cover the first power price of 45, so the power button is open and can react to
        // the press.
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.YellowGems, 100));
        var button = Button(world, name);
        float width = button.ScreenRect.Width;

        // The pointer goes down and is not released, so the width is read while the button is
        // still held.
        world.ScriptFromNow($"0 pointer down {GameWorld.At(world.ViewportOf(button))}");
        world.RunSeconds(0.3);

        Assert.Equal(shrinks, button.ScreenRect.Width < width - 1f);
    }

    [Fact]
    public void PowerPrices_Run45_62_79_SpendingAndSavingYellowGemsAtOnce()
    {
        // The purse holds exactly the three prices, 186 in all, so the last purchase must leave 0.
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.YellowGems, 45 + 62 + 79));
        var shown = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            world.Run(1);
            // The price is read before the tap, so the list holds what each purchase costs. Each
            // is 17 above the last, which makes the fourth 96.
            shown.Add(Text(world, "PowerBtn", "Price"));
            Tap(world, Button(world, "PowerBtn"));
            world.RunSeconds(0.5);
        }

        Assert.Equal(["45", "62", "79"], shown);
        Assert.Equal("96", Text(world, "PowerBtn", "Price"));
        Assert.Equal("LVL 5", Text(world, "PowerBtn", "Level"));
        Assert.Equal(0, Controller.YellowGems);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.YellowGems));
        Assert.Equal("0", Controller.YellowPanel!.Children[0].GetComponent<UiText>()!.text);
        // With 0 gems against a price of 96 the button must be closed.
        Assert.False(Button(world, "PowerBtn").Object.GetComponent<UiButton>()!.interactable);
    }

    [Fact]
    public void HealthPrices_Run25_47_69_SpendingAndSavingFuelAtOnce()
    {
        // 25 + 47 + 69 = 141 fuel, spent to the last unit; each price is 22 above the one before.
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.Fuel, 25 + 47 + 69));
        var shown = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            world.Run(1);
            shown.Add(Text(world, "HealthBtn", "Price"));
            Tap(world, Button(world, "HealthBtn"));
            world.RunSeconds(0.5);
        }

        Assert.Equal(["25", "47", "69"], shown);
        Assert.Equal("LVL 4", Text(world, "HealthBtn", "Level"));
        // Three upgrades add 15.5 each: 115 + 46.5 = 161.5.
        Assert.Equal(115f + 3 * 15.5f, Controller.CurrentHealth, 3);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.Fuel));
    }

    [Fact]
    public void PowerUpgrade_RaisesImpactBy07_AndSpeedBySevenTimesTheNewImpact_ImpactTapsIncluded()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.YellowGems, 45));
        float speed = Controller.ClimbSpeed;

        // The impact tap must come first. It lifts impact from 0.7 to 1.0, the upgrade makes it
        // 1.7, and speed then gains 7 * 1.7 = 11.9. Without the tap counted, the gain would be
        // 9.8.
        Tap(world, Button(world, "ImpactBtn"));
        Tap(world, Button(world, "PowerBtn"));

        Assert.Equal(0.7f + 0.3f + 0.7f, Controller.Impact, 4);
        Assert.Equal(speed + 7f * 1.7f, Controller.ClimbSpeed, 3);
    }

    [Fact]
    public void ShortOfThePrice_TheButtonIsClosed_AndATapNeitherChargesNorSqueezes()
    {
        // One short of 45 and of 25, the first prices in the tests above.
        var world = GameWorld.AtRun((SaveKeys.YellowGems, 44), (SaveKeys.Fuel, 24));

        Tap(world, Button(world, "PowerBtn"));
        Tap(world, Button(world, "HealthBtn"));

        Assert.Equal(44, Controller.YellowGems);
        Assert.Equal(24, Controller.Fuel);
        Assert.Equal((44, 24), (world.Save.GetInt(SaveKeys.YellowGems), world.Save.GetInt(SaveKeys.Fuel)));
        Assert.Equal(1f, Button(world, "PowerBtn").Transform.LocalScale.X);
        Assert.Equal(1f, Button(world, "HealthBtn").Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(1, "88")]
    [InlineData(2, "150")]
    [InlineData(10, "650")]
    public void ImpactTaps_RaiseImpactAndTheShownPrice_ForFree(int taps, string price)
    {
        // 3 gems are far below the shown 25, so taps that still work and leave 3 gems prove that
        // nothing is charged.
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.YellowGems, 3));
        Assert.Equal("25", Text(world, "ImpactBtn", "Price"));

        for (int i = 0; i < taps; i++)
        {
            Tap(world, Button(world, "ImpactBtn"));
        }

        // Each tap adds 62.5 to the price: 25 becomes 87.5, shown as 88, then 150, and 650 after
        // ten taps.
        Assert.Equal(price, Text(world, "ImpactBtn", "Price"));
        Assert.Equal(0.7f + 0.3f * taps, Controller.Impact, 4);
        Assert.Equal(3, Controller.YellowGems);
    }

    /// <summary>
    /// 87.5 is the impact price after one tap. A price of 0 shows no text at all.
    /// </summary>
    [Theory]
    [InlineData(87.5f, "88")]
    [InlineData(150f, "150")]
    [InlineData(0f, "")]
    public void Prices_ShowWholeNumbers_HalvesAwayFromZero(float price, string expected) =>
        Assert.Equal(expected, UpgradeLabels.Price(price));

    [Theory]
    [InlineData(3f, "LVL 3")]
    [InlineData(2.5f, "LVL 2.5")]
    public void PowerLevel_ShowsItsShortestDecimalForm(float power, string expected) =>
        Assert.Equal(expected, UpgradeLabels.Level(power));
}
