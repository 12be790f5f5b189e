using RoverRocket.Dev.Balance;
using RoverRocket.Dev.Soak;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Tests.Soak;

public sealed class FeatureTallyTests
{
    // One change to the save between two looks, and what it must count: (truck upgrades, pumps, pads, green gained,
    // green spent, fuel gained, fuel spent, levels reached).
    public static TheoryData<string, int, (int, int, int, int, int, int, int, int)> Changes => new()
    {
        { "crtTruckLevel", 3, (1, 0, 0, 0, 0, 0, 0, 0) },
        { "OilPump3", 1, (0, 1, 0, 0, 0, 0, 0, 0) },
        // A pump's payment is no unlock.
        { "OilPump3price", 30, (0, 0, 0, 0, 0, 0, 0, 0) },
        { "rcktUnlockLvlRocketPad2", 1, (0, 0, 1, 0, 0, 0, 0, 0) },
        { "gainedGreenGems", 25, (0, 0, 0, 5, 0, 0, 0, 0) },
        { "spentGreenGems", 9, (0, 0, 0, 0, 9, 0, 0, 0) },
        // The pumps add fuel in the base, HEALTH takes it in the run: the save's count moves both ways.
        { "crtFuel", 47, (0, 0, 0, 0, 0, 7, 0, 0) },
        { "crtFuel", 15, (0, 0, 0, 0, 0, 0, 25, 0) },
        { "currentLevelNumber", 6, (0, 0, 0, 0, 0, 0, 0, 2) },
        // Gems held come and go without a feature being used.
        { "crtRedGems", 90, (0, 0, 0, 0, 0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Observe_CountsWhatChangedSinceTheSessionOpened_NotWhatTheSaveHeld(string key, int value, (int, int, int, int, int, int, int, int) expected)
    {
        // A save well under way: none of what it holds is this session's doing.
        var save = new MemoryPreferences([
            new("crtTruckLevel", 2), new("OilPump1", 1), new("rcktUnlockLvlRocketPad1", 1), new("gainedGreenGems", 20),
            new("spentGreenGems", 0), new("crtFuel", 40), new("currentLevelNumber", 4), new("crtRedGems", 12),
        ]);
        var tally = new FeatureTally(save);
        tally.Observe(100, null);

        save.SetInt(key, value);
        tally.Observe(101, null);

        var c = tally.Counts;
        Assert.Equal(expected, (c.TruckUpgrades, c.PumpsUnlocked, c.PadsUnlocked, c.GreenGained, c.GreenSpent, c.FuelGained, c.FuelSpent, tally.LevelFrames.Count));
        Assert.Null(tally.FirstLaunchFrame);
    }

    // A pad's flag goes back to 0 at its launch and to 1 at its next unlock: every unlock counts, and the level frames
    // keep the order they were reached in.
    [Fact]
    public void Observe_CountsEachUnlockOfAPad_AndTheFrameOfEachLevel()
    {
        var save = new MemoryPreferences();
        var tally = new FeatureTally(save);
        int[] flag = [1, 0, 0, 1, 1, 0, 1];
        for (int frame = 0; frame < flag.Length; frame++)
        {
            save.SetInt("rcktUnlockLvlRocketPad1", flag[frame]);
            save.SetInt("currentLevelNumber", frame < 2 ? 1 : frame < 5 ? 2 : 3);
            tally.Observe(frame, null);
        }

        Assert.Equal(3, tally.Counts.PadsUnlocked);
        Assert.Equal([2L, 5L], tally.LevelFrames);
        Assert.Equal(0, tally.Counts.TruckLevel);
    }

    // The balance child prints the counts and the parent reads them back: any field the two disagree on is lost.
    [Fact]
    public void Counts_ReadBackAsPrinted()
    {
        var counts = new FeatureCounts(3, 2, 41, 1, 15, 4, 16, 37, 33, 4810, 3990, 250);

        Assert.Equal(counts, BalanceCommand.ParseFeatures(counts.ToString()));
        Assert.Null(BalanceCommand.ParseFeatures("truck 3 up 2, health 41"));
        Assert.Equal(57, counts.RunUpgrades);
    }

    public static TheoryData<int, FeatureCounts, string[]> Coverage => new()
    {
        { 120, new FeatureCounts(TruckLevel: 2, TruckUpgrades: 2, Health: 30, Power: 0, Impact: 14, PumpsUnlocked: 3, PadsUnlocked: 14, GreenGained: 0, GreenSpent: 0, FuelGained: 900, FuelSpent: 700), [] },
        // IMPACT alone is a run upgrade bought (for nothing).
        { 60, new FeatureCounts(1, 1, 0, 0, 4, 1, 5, 0, 0, 200, 25), [] },
        { 120, new FeatureCounts(0, 0, 0, 0, 0, 2, 12, 0, 0, 900, 0), ["no truck upgrade bought in 120 min", "no run upgrade (HEALTH, POWER or IMPACT) bought in 120 min", "no fuel spent in 120 min"] },
        { 90, new FeatureCounts(0, 0, 12, 0, 9, 2, 10, 0, 0, 600, 300), ["no truck upgrade bought in 90 min"] },
        // Shorter seeds are not asked: the test suite's soak plays half an hour.
        { 59, new FeatureCounts(), [] },
    };

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Unused_NamesEachFeatureALongSeedNeverUsed(int minutes, FeatureCounts used, string[] expected)
    {
        var lines = SoakCommand.Unused(used, minutes).ToList();

        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], lines[i]);
        }
    }
}
