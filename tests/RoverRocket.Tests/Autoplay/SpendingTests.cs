using RoverRocket.Autoplay;

namespace RoverRocket.Tests.Autoplay;

/// <summary>The automatic player's sums: which colour pays a truck upgrade, when a run buys POWER, and how much fuel it spends on HEALTH.</summary>
public sealed class SpendingTests
{
    // Held red, yellow and green, the price, whether yellow may go to the truck, and the colour tapped (null: none).
    [Theory]
    // Green pays a third (rounded down, as the button shows it) and goes first: little else takes green.
    [InlineData(200, 80, 40, 120, true, "Green")]
    [InlineData(200, 80, 39, 120, true, "Yellow")]
    // Yellow pays half, but not while the pumps want it.
    [InlineData(119, 59, 0, 120, true, null)]
    [InlineData(120, 60, 0, 120, false, "Red")]
    [InlineData(119, 60, 0, 120, false, null)]
    // At a price of 100 a button's share of 49 yellow is short; 50 pays.
    [InlineData(0, 49, 0, 100, true, null)]
    [InlineData(0, 50, 0, 100, true, "Yellow")]
    // A price of 0 or less is no upgrade to buy.
    [InlineData(10, 10, 10, 0, true, null)]
    public void UpgradeColour_PaysInTheCheapestColourTheGemsCover(int red, int yellow, int green, int price, bool yellowForTruck, string? colour)
    {
        Assert.Equal(colour, BaseSpending.UpgradeColour(red, yellow, green, price, yellowForTruck));
    }

    // Yellow held, yellow the base keeps for a pump or the truck, the POWER's price, runs since the last POWER.
    [Theory]
    // Yellow beyond what the base keeps buys one at any time.
    [InlineData(105, 60, 45, 0, true)]
    [InlineData(104, 60, 45, 0, false)]
    // After four runs without one, yellow the base meant for itself buys it too, if it covers the price.
    [InlineData(45, 60, 45, 3, false)]
    [InlineData(45, 60, 45, 4, true)]
    [InlineData(44, 0, 45, 9, false)]
    public void PowerWanted_SpareYellowOrEveryFewRuns(int yellow, int kept, int price, int runs, bool wanted)
    {
        Assert.Equal(wanted, RunPilot.PowerWanted(yellow, kept, price, runs));
    }

    [Theory]
    // Less than five HEALTH's worth: what there is.
    [InlineData(0, 0)]
    [InlineData(200, 200)]
    // Five at 25, 47, 69, 91 and 113 cost 345: a stock from there up to 460 spends that.
    [InlineData(400, 345)]
    // A large stock spends three quarters, keeping the rest for the runs after.
    [InlineData(1000, 750)]
    public void HealthBudget_FiveOrThreeQuartersOfTheStock(int fuel, int budget)
    {
        Assert.Equal(budget, RunPilot.HealthBudget(fuel));
    }
}
