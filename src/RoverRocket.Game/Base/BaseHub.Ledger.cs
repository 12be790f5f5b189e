using RoverRocket.Game.Shell;

namespace RoverRocket.Game.Base;

// The wallet: the hub's counts of each colour, changed here and saved through the gem ledger with what each change
// belongs to.
public sealed partial class BaseHub
{
    // Made at creation, over the engine's store and this hub's wallet.
    private GemLedger ledger = null!;

    // One truck upgrade's keys, committed with its price.
    private readonly (string Key, int Value)[] upgradeWrites = new (string, int)[2];

    /// <summary>The wallet's count of <paramref name="colour"/>, to read or change.</summary>
    public ref int Held(GemColour colour)
    {
        if (colour == GemColour.Red)
        {
            return ref RedGems;
        }
        if (colour == GemColour.Yellow)
        {
            return ref YellowGems;
        }
        return ref GreenGems;
    }

    /// <summary><paramref name="count"/> gems more of a colour, saved at once with the ledger's gain.</summary>
    public void Gain(GemColour colour, int count)
    {
        if (count <= 0)
        {
            return;
        }
        Held(colour) = SaveBounds.Add(Held(colour), count);
        ledger.SaveGain(colour, count);
    }

    /// <summary>Gems of every colour more at once (the factory's uncounted gems at unload), saved in one commit.</summary>
    public void CreditGems(int red, int yellow, int green)
    {
        Span<int> counts = [red, yellow, green];
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] > 0)
            {
                Held((GemColour)i) = SaveBounds.Add(Held((GemColour)i), counts[i]);
            }
        }
        ledger.SaveGains(red, yellow, green);
    }

    /// <summary>
    /// Saves a payment that has already left the wallet: the wallet's count of <paramref name="colour"/> and the
    /// receiver's own keys in one commit. <paramref name="consumed"/> gems are added to the ledger's spending when the
    /// payment completes a purchase (the receiver then holds none of them).
    /// </summary>
    public void SavePayment(GemColour colour, int consumed, params ReadOnlySpan<(string Key, int Value)> receiver) =>
        ledger.SavePayment(colour, consumed, receiver);

    /// <summary>Takes a truck upgrade's price from the wallet; <see cref="UpgradeTruck"/> saves it with the new level.</summary>
    public void TakeUpgradePrice(GemColour colour, int price)
    {
        Held(colour) -= price;
        ledger.TakeUpgradePrice(colour, price);
    }

    // Records a broke player's red in memory; it is counted as gained with the wallet's next red write.
    private void GrantStartingRed()
    {
        RedGems = StartingRedGems;
        ledger.GrantUnsavedRed(StartingRedGems);
    }

    // The truck upgrade's level and stage, committed with the price its button took.
    private void SaveUpgrade(int level, TutorialStage stage)
    {
        upgradeWrites[0] = (SaveKeys.TruckLevel, level);
        upgradeWrites[1] = TutorialStageStore.Write(stage);
        ledger.SaveUpgrade(upgradeWrites);
    }
}
