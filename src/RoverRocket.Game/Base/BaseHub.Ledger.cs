using RoverRocket.Game.Shell;

namespace RoverRocket.Game.Base;

// The wallet's side of the save. Every change of a colour's count is committed in one store transaction with what it
// belongs to (the receiver's paid count, the truck's level, the gem ledger), so a process killed at any moment leaves a
// save that holds the whole change or none of it: never gems both paid in and still held, never paid gems lost.
public sealed partial class BaseHub
{
    // Red given to a broke player at creation: in memory only until the wallet's red is next written.
    private int unsavedRedGrant;

    // A truck upgrade's price, taken by its button and committed with the level the upgrade writes.
    private GemColour upgradeColour;
    private int upgradePrice;

    private readonly (string Key, int Value)[] pendingWrites = new (string, int)[12];
    private int pendingCount;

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
        QueueWallet(colour, gained: count, spent: 0);
        CommitQueued();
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
                QueueWallet((GemColour)i, gained: counts[i], spent: 0);
            }
        }
        CommitQueued();
    }

    /// <summary>
    /// Saves a payment that has already left the wallet: the wallet's count of <paramref name="colour"/> and the
    /// receiver's own keys in one commit. <paramref name="consumed"/> gems are added to the ledger's spending when the
    /// payment completes a purchase (the receiver then holds none of them).
    /// </summary>
    public void SavePayment(GemColour colour, int consumed, params ReadOnlySpan<(string Key, int Value)> receiver)
    {
        QueueWallet(colour, gained: 0, spent: consumed);
        foreach (var write in receiver)
        {
            Queue(write.Key, write.Value);
        }
        CommitQueued();
    }

    /// <summary>Takes a truck upgrade's price from the wallet; <see cref="UpgradeTruck"/> saves it with the new level.</summary>
    public void TakeUpgradePrice(GemColour colour, int price)
    {
        Held(colour) -= price;
        upgradeColour = colour;
        upgradePrice += price;
    }

    // Records a broke player's red in memory; it is counted as gained with the wallet's next red write.
    private void GrantStartingRed()
    {
        RedGems = StartingRedGems;
        unsavedRedGrant = StartingRedGems;
    }

    private void SaveWallet()
    {
        QueueWallet(GemColour.Red, 0, 0);
        QueueWallet(GemColour.Yellow, 0, 0);
        QueueWallet(GemColour.Green, 0, 0);
        Queue(SaveKeys.Fuel, Fuel);
        CommitQueued();
    }

    private void QueueWallet(GemColour colour, int gained, int spent)
    {
        var prefs = Engine.Preferences;
        if (colour == GemColour.Red)
        {
            gained = SaveBounds.Add(gained, unsavedRedGrant);
        }
        Queue(SaveKeys.Wallet(colour), Held(colour));
        if (gained != 0)
        {
            Queue(SaveKeys.Gained(colour), SaveBounds.Add(prefs.GetInt(SaveKeys.Gained(colour)), gained));
        }
        if (spent != 0)
        {
            Queue(SaveKeys.Spent(colour), SaveBounds.Add(prefs.GetInt(SaveKeys.Spent(colour)), spent));
        }
    }

    // The truck upgrade's level and stage, committed with the price its button took.
    private void SaveUpgrade(int level, TutorialStage stage)
    {
        if (upgradePrice > 0)
        {
            QueueWallet(upgradeColour, gained: 0, spent: upgradePrice);
        }
        Queue(SaveKeys.TruckLevel, level);
        Queue(SaveKeys.TutorialStage, (int)stage);
        CommitQueued();
        upgradePrice = 0;
    }

    private void Queue(string key, int value) => pendingWrites[pendingCount++] = (key, value);

    private void CommitQueued()
    {
        int count = pendingCount;
        pendingCount = 0;
        var writes = pendingWrites.AsSpan(0, count);
        bool redWritten = false;
        foreach (var (key, _) in writes)
        {
            redWritten |= key == SaveKeys.RedGems;
        }
        try
        {
            Engine.Preferences.SetInts(writes);
        }
        finally
        {
            writes.Clear();
        }
        if (redWritten)
        {
            unsavedRedGrant = 0;
        }
    }
}
