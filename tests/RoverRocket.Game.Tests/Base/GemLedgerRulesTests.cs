using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Game.Tests.Base;

/// <summary>The gem ledger on its own: a wallet of three counts over an in-memory store, no scene.</summary>
public sealed class GemLedgerRulesTests : IDisposable
{
    private static readonly string[] Pads = ["RocketPad1"];
    private static readonly string[] Pumps = ["OilPump1"];

    private readonly int[] wallet = new int[3];
    private readonly MemoryPreferences save = new();
    private readonly List<IReadOnlyDictionary<string, int>> commits = [];
    private readonly GemLedger ledger;

    public GemLedgerRulesTests()
    {
        ledger = new GemLedger(save, colour => wallet[(int)colour]);
        save.Committed += () => commits.Add(save.Snapshot());
    }

    public void Dispose() => save.Dispose();

    private static int Imbalance(IReadOnlyDictionary<string, int> saved, GemColour colour) =>
        GemLedger.Imbalance(k => saved.TryGetValue(k, out int v) ? v : 0, colour, Pads, Pumps);

    private void AssertBalancedAtEveryCommit()
    {
        Assert.NotEmpty(commits);
        foreach (var saved in commits)
        {
            foreach (var colour in Enum.GetValues<GemColour>())
            {
                Assert.Equal(0, Imbalance(saved, colour));
            }
        }
    }

    [Fact]
    public void GainsPaymentsAPumpUnlockAndAnUpgrade_EachOneCommit_KeepEveryColourBalanced()
    {
        wallet[0] = 10;
        ledger.SaveGain(GemColour.Red, 10);
        wallet[1] = 8;
        wallet[2] = 3;
        ledger.SaveGains(0, 8, 3);
        // Three yellow into the pump, then its last two unlock it: those five are spent, not held by the pump.
        wallet[1] = 5;
        ledger.SavePayment(GemColour.Yellow, 0, [(SaveKeys.PumpPaid("OilPump1"), 3)]);
        wallet[1] = 3;
        ledger.SavePayment(GemColour.Yellow, 5, [(SaveKeys.PumpPaid("OilPump1"), 5), (SaveKeys.PumpUnlocked("OilPump1"), 1)]);
        // Four red into the pad, held by it.
        wallet[0] = 6;
        ledger.SavePayment(GemColour.Red, 0, [(SaveKeys.PadPaid("RocketPad1", SaveKeys.RedGems), 4)]);
        // An upgrade paid in green: spent once its level is saved.
        wallet[2] = 0;
        ledger.TakeUpgradePrice(GemColour.Green, 3);
        ledger.SaveUpgrade([(SaveKeys.TruckLevel, 1)]);

        Assert.Equal(6, commits.Count);
        AssertBalancedAtEveryCommit();
        Assert.Equal(3, save.GetInt(SaveKeys.SpentGreenGems));
        Assert.Equal(5, save.GetInt(SaveKeys.SpentYellowGems));
        Assert.Equal(1, save.GetInt(SaveKeys.TruckLevel));
    }

    [Fact]
    public void UpgradePrice_IsSpentOnce_WithTheLevel_AndNotAgainWithTheNext()
    {
        wallet[0] = 200;
        ledger.SaveGain(GemColour.Red, 200);
        wallet[0] = 100;
        ledger.TakeUpgradePrice(GemColour.Red, 100);
        Assert.Single(commits);

        ledger.SaveUpgrade([(SaveKeys.TruckLevel, 1)]);
        ledger.SaveUpgrade([(SaveKeys.TruckLevel, 2)]);

        Assert.Equal(100, save.GetInt(SaveKeys.SpentRedGems));
        AssertBalancedAtEveryCommit();
    }

    [Theory]
    // The grant rides on the first red write, whatever caused it, and only on that one.
    [InlineData(GemColour.Red, 47)]
    [InlineData(GemColour.Yellow, 46)]
    public void StartingRed_CountsAsGained_WithTheFirstSavedRed_Once(GemColour firstGain, int gainedRedAtTheEnd)
    {
        wallet[0] = 45;
        ledger.GrantUnsavedRed(45);

        wallet[(int)firstGain]++;
        ledger.SaveGain(firstGain, 1);
        Assert.Equal(firstGain == GemColour.Red ? 46 : 0, save.GetInt(SaveKeys.GainedRedGems));
        ledger.SaveWallet(fuel: 0);
        Assert.Equal(firstGain == GemColour.Red ? 46 : 45, save.GetInt(SaveKeys.GainedRedGems));

        wallet[0]++;
        ledger.SaveGain(GemColour.Red, 1);
        Assert.Equal(gainedRedAtTheEnd, save.GetInt(SaveKeys.GainedRedGems));
        AssertBalancedAtEveryCommit();
    }

    [Fact]
    public void Imbalance_NamesWhatAHalfSavedPaymentLeaves()
    {
        // Gems gone from the wallet, the pad's count not yet written: two unaccounted for, of that colour only.
        var saved = new Dictionary<string, int>
        {
            [SaveKeys.GainedRedGems] = 10,
            [SaveKeys.RedGems] = 6,
            [SaveKeys.PadPaid("RocketPad1", SaveKeys.RedGems)] = 2,
            [SaveKeys.GainedYellowGems] = 5,
            [SaveKeys.YellowGems] = 2,
            [SaveKeys.PumpPaid("OilPump1")] = 3,
        };

        Assert.Equal(-2, Imbalance(saved, GemColour.Red));
        Assert.Equal(0, Imbalance(saved, GemColour.Yellow));
        Assert.Equal(0, Imbalance(saved, GemColour.Green));
    }
}
