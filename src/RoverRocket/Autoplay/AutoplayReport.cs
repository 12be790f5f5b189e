/*
 * Tallies gem income, level, truck, pad and pump progress by comparing each reading with the one
 * before. Observe drives it all: gem counters are compared on every call while a hub lives, saved
 * values only on every 30th frame. The first saved reading is the baseline, so progress made
 * before it is not counted. The properties and Summary only return what Observe has gathered so
 * far, so it has to run throughout play for them to mean anything.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Autoplay;

/// <summary>Watches what the autoplay achieved, from the hub's counters and the save, and prints a line per milestone.</summary>
public sealed class AutoplayReport(IPreferences save, TextWriter output)
{
    private readonly HashSet<string> padsUnlocked = new();
    private readonly HashSet<string> pumpsUnlocked = new();
    /// <summary>
    /// Below zero until the first saved reading; levels are clamped to at least 1, so a real one
    /// cannot be mistaken for it.
    /// </summary>
    private int startLevel = -1;
    private int lastLevel;
    private int lastTruckLevel;
    private int lastStage = -1;
    private BaseHub? hub;
    private int red, yellow, green;

    public int RedGained { get; private set; }
    public int YellowGained { get; private set; }
    public int GreenGained { get; private set; }

    public int LevelsCleared => Math.Max(0, lastLevel - startLevel);

    /// <summary>Pad rockets and pump sites unlocked during the run (ones unlocked before it do not count).</summary>
    public int PadsUnlocked => newPads;

    public int PumpsUnlocked => newPumps;

    private int newPads;
    private int newPumps;

    public int TruckLevel => lastTruckLevel;

    public int TruckUpgrades => lastTruckLevel - startTruckLevel;

    private int startTruckLevel;

    public void Line(string text) => output.WriteLine($"autoplay: {text}");

    /// <summary>Called after every frame.</summary>
    public void Observe(Engine engine)
    {
        var current = BaseHub.Current;
        if (current is not null && !current.IsDestroyed)
        {
            if (current != hub)
            {
                // A new hub's wallet becomes the baseline, or gems it already holds would count as
                // gained.
                hub = current;
                (red, yellow, green) = (current.RedGems, current.YellowGems, current.GreenGems);
            }
            // Only rises count, so spending never lowers the total: 10, 14, 6, 9 adds 4 + 0 + 3 =
            // 7.
            RedGained += Math.Max(0, current.RedGems - red);
            YellowGained += Math.Max(0, current.YellowGems - yellow);
            GreenGained += Math.Max(0, current.GreenGems - green);
            (red, yellow, green) = (current.RedGems, current.YellowGems, current.GreenGems);
        }
        if (engine.Clock.FrameCount % 30 != 0)
        {
            return;
        }
        // A fresh save reads 0 until the base writes 1; both mean level 1.
        int level = Math.Max(1, save.GetInt(SaveKeys.Level));
        bool first = startLevel < 0;
        if (first)
        {
            startLevel = level;
            lastLevel = level;
            lastTruckLevel = save.GetInt(SaveKeys.TruckLevel);
            startTruckLevel = lastTruckLevel;
        }
        if (level > lastLevel)
        {
            // Levels passed between two readings share one line: 2 then 4 prints only level 4.
            lastLevel = level;
            Line($"level {level} reached at frame {engine.Clock.FrameCount}");
        }
        int stage = save.GetInt(SaveKeys.TutorialStage);
        if (stage != lastStage)
        {
            lastStage = stage;
            Line($"tutorial stage {stage} at frame {engine.Clock.FrameCount}");
        }
        int truckLevel = save.GetInt(SaveKeys.TruckLevel);
        if (truckLevel > lastTruckLevel)
        {
            lastTruckLevel = truckLevel;
            Line($"truck upgraded to level {truckLevel} at frame {engine.Clock.FrameCount}");
        }
        foreach (var (name, _) in BaseScene.Pads)
        {
            // The pad's level is part of the key, so a pad found unlocked at a new level counts
            // again.
            string key = $"{name}@{save.GetInt(SaveKeys.PadLevel(name))}";
            // Add runs before the test of first, so pads already unlocked at the baseline are
            // remembered without being counted.
            if (save.GetInt(SaveKeys.PadUnlock(name)) == 1 && padsUnlocked.Add(key) && !first)
            {
                newPads++;
                Line($"pad {name} unlocked at frame {engine.Clock.FrameCount}");
            }
        }
        foreach (var (name, _) in BaseScene.PumpSites)
        {
            if (save.GetInt(SaveKeys.PumpUnlocked(name)) == 1 && pumpsUnlocked.Add(name) && !first)
            {
                newPumps++;
                Line($"pump {name} unlocked at frame {engine.Clock.FrameCount}");
            }
        }
    }

    /// <summary>
    /// Truck level is the absolute level last read, while the other figures are gains.
    /// </summary>
    public string Summary() =>
        $"autoplay summary: levels cleared {LevelsCleared}, gems gained red {RedGained} yellow {YellowGained} green {GreenGained}, " +
        $"pads unlocked {PadsUnlocked}, pumps unlocked {PumpsUnlocked}, truck level {TruckLevel}";
}
