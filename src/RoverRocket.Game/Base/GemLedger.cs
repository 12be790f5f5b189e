using RoverRocket.Game.Shell;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Game.Base;

/// <summary>
/// The gem ledger: per colour, the gems gained and the gems completed purchases spent, saved beside the wallet. Every
/// change of a colour's count is committed in one store transaction with what it belongs to (the receiver's paid count,
/// the truck's level, the ledger's own keys), so a process killed at any moment leaves a save that holds the whole
/// change or none of it, and for every colour held + paid into pads and locked pumps + spent = gained
/// (<see cref="Imbalance"/>).
/// </summary>
public sealed class GemLedger
{
    // The longest batch: three colours' wallet, gain and spending, the fuel, a receiver's or an upgrade's keys.
    private readonly (string Key, int Value)[] pending = new (string, int)[12];
    private readonly IPreferences save;
    private readonly Func<GemColour, int> held;
    private int pendingCount;

    // Red given to a broke player: in memory only until the wallet's red is next written.
    private int unsavedRedGrant;

    // A truck upgrade's price, taken by its button and committed with the level the upgrade writes.
    private GemColour upgradeColour;
    private int upgradePrice;

    /// <param name="save">The store the wallet and the ledger live in.</param>
    /// <param name="held">The wallet's count of a colour now (already changed by the caller).</param>
    public GemLedger(IPreferences save, Func<GemColour, int> held)
    {
        this.save = save;
        this.held = held;
    }

    /// <summary>
    /// Per colour, what a save leaves unaccounted: held + paid into pads + paid into locked pumps + spent - gained.
    /// Zero for every colour whenever the save holds no half-recorded change. An unlocked pump's payment was spent.
    /// </summary>
    public static int Imbalance(Func<string, int> read, GemColour colour, IEnumerable<string> pads, IEnumerable<string> pumps)
    {
        int paid = 0;
        foreach (var pad in pads)
        {
            paid += read(SaveKeys.PadPaid(pad, SaveKeys.Wallet(colour)));
        }
        if (colour == GemColour.Yellow)
        {
            foreach (var pump in pumps)
            {
                paid += read(SaveKeys.PumpUnlocked(pump)) == 0 ? read(SaveKeys.PumpPaid(pump)) : 0;
            }
        }
        return read(SaveKeys.Wallet(colour)) + paid + read(SaveKeys.Spent(colour)) - read(SaveKeys.Gained(colour));
    }

    /// <summary>A broke player was given <paramref name="count"/> red in memory; it counts as gained with the next red write.</summary>
    public void GrantUnsavedRed(int count) => unsavedRedGrant = count;

    /// <summary>Saves <paramref name="count"/> gems gained of a colour, with the wallet's count, in one commit.</summary>
    public void SaveGain(GemColour colour, int count)
    {
        QueueWallet(colour, gained: count, spent: 0);
        Commit();
    }

    /// <summary>Saves the gains of every colour at once (the factory's uncounted gems at unload) in one commit.</summary>
    public void SaveGains(int red, int yellow, int green)
    {
        Span<int> counts = [red, yellow, green];
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] > 0)
            {
                QueueWallet((GemColour)i, gained: counts[i], spent: 0);
            }
        }
        Commit();
    }

    /// <summary>
    /// Saves a payment that has already left the wallet: the wallet's count and the receiver's own keys in one commit.
    /// <paramref name="consumed"/> gems are added to the spending when the payment completes a purchase.
    /// </summary>
    public void SavePayment(GemColour colour, int consumed, ReadOnlySpan<(string Key, int Value)> receiver)
    {
        QueueWallet(colour, gained: 0, spent: consumed);
        foreach (var write in receiver)
        {
            Queue(write.Key, write.Value);
        }
        Commit();
    }

    /// <summary>A truck upgrade's price has left the wallet; <see cref="SaveUpgrade"/> records it as spent.</summary>
    public void TakeUpgradePrice(GemColour colour, int price)
    {
        upgradeColour = colour;
        upgradePrice += price;
    }

    /// <summary>Saves the upgrade's own keys with the price its button took, in one commit.</summary>
    public void SaveUpgrade(ReadOnlySpan<(string Key, int Value)> upgrade)
    {
        if (upgradePrice > 0)
        {
            QueueWallet(upgradeColour, gained: 0, spent: upgradePrice);
        }
        foreach (var write in upgrade)
        {
            Queue(write.Key, write.Value);
        }
        Commit();
        upgradePrice = 0;
    }

    /// <summary>Saves every colour's wallet and the fuel (the hub going away), in one commit.</summary>
    public void SaveWallet(int fuel)
    {
        QueueWallet(GemColour.Red, 0, 0);
        QueueWallet(GemColour.Yellow, 0, 0);
        QueueWallet(GemColour.Green, 0, 0);
        Queue(SaveKeys.Fuel, fuel);
        Commit();
    }

    private void QueueWallet(GemColour colour, int gained, int spent)
    {
        if (colour == GemColour.Red)
        {
            gained = SaveBounds.Add(gained, unsavedRedGrant);
        }
        Queue(SaveKeys.Wallet(colour), held(colour));
        if (gained != 0)
        {
            Queue(SaveKeys.Gained(colour), SaveBounds.Add(save.GetInt(SaveKeys.Gained(colour)), gained));
        }
        if (spent != 0)
        {
            Queue(SaveKeys.Spent(colour), SaveBounds.Add(save.GetInt(SaveKeys.Spent(colour)), spent));
        }
    }

    private void Queue(string key, int value) => pending[pendingCount++] = (key, value);

    private void Commit()
    {
        int count = pendingCount;
        pendingCount = 0;
        var writes = pending.AsSpan(0, count);
        bool redWritten = false;
        foreach (var (key, _) in writes)
        {
            redWritten |= key == SaveKeys.RedGems;
        }
        try
        {
            save.SetInts(writes);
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
