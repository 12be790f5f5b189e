using System.Globalization;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Soak;

/// <summary>How much of the game a session has used so far, each count from the session's start.</summary>
/// <param name="TruckLevel">The truck's level now.</param>
/// <param name="TruckUpgrades">Truck upgrades bought.</param>
/// <param name="Health">HEALTH bought in runs, with fuel.</param>
/// <param name="Power">POWER bought in runs, with yellow gems.</param>
/// <param name="Impact">Taps of the free IMPACT button.</param>
/// <param name="PumpsUnlocked">Oil pump sites unlocked.</param>
/// <param name="PadsUnlocked">Pad rockets unlocked (paid in full), each launch's pad counting again.</param>
/// <param name="GreenGained">Green gems credited to the wallet.</param>
/// <param name="GreenSpent">Green gems a completed purchase consumed.</param>
/// <param name="FuelGained">Fuel the pumps delivered.</param>
/// <param name="FuelSpent">Fuel paid for HEALTH.</param>
/// <param name="Jumps">Jumps the rover made in the base.</param>
public readonly record struct FeatureCounts(
    int TruckLevel, int TruckUpgrades, int Health, int Power, int Impact, int PumpsUnlocked, int PadsUnlocked,
    int GreenGained, int GreenSpent, int FuelGained, int FuelSpent, int Jumps = 0)
{
    /// <summary>Run upgrades of every kind.</summary>
    public int RunUpgrades => Health + Power + Impact;

    /// <summary>"truck 2, health 12, ..." as the balance child prints it and its parent reads it back.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"truck {TruckLevel} up {TruckUpgrades}, health {Health}, power {Power}, impact {Impact}, pumps {PumpsUnlocked}, pads {PadsUnlocked}, green +{GreenGained} -{GreenSpent}, fuel +{FuelGained} -{FuelSpent}, jumps {Jumps}");
}

/// <summary>
/// Counts the features a session uses, after every frame: truck upgrades, the run's upgrades by kind, pumps and pads
/// unlocked, green gems and fuel gained and spent, and the frames of the first launch and of every level reached. It
/// reads the save (from memory) and the run's hub and IMPACT button, never the player's input, so a purchase counts
/// however it was made. What a save already held when the session opened is not counted.
/// </summary>
public sealed class FeatureTally
{
    private readonly IPreferences save;
    private readonly List<long> levelFrames = new();
    private readonly bool[] padsUnlocked = new bool[BaseScene.Pads.Length];
    private readonly bool[] pumpsUnlocked = new bool[BaseScene.PumpSites.Length];
    private readonly string[] padKeys = new string[BaseScene.Pads.Length];
    private readonly string[] pumpKeys = new string[BaseScene.PumpSites.Length];
    private int level, truckLevel, fuel, greenGainedAtStart, greenSpentAtStart;
    private int truckUpgrades, pumps, pads, greenGained, greenSpent, fuelGained, fuelSpent, health, power, impact, jumps;

    // The rover being watched, and the game time of its last jump at the last look.
    private PlayerMoveController? rover;
    private float roverJumpedAt;

    // The run being watched, and what its hub and button showed at the last look.
    private RunController? run;
    private int runHealthLevel;
    private float runPower;
    private Scene? impactScene;
    private ImpactButton? impactButton;
    private float impactPrice;

    public FeatureTally(IPreferences save)
    {
        this.save = save;
        for (int i = 0; i < padKeys.Length; i++)
        {
            padKeys[i] = SaveKeys.PadUnlock(BaseScene.Pads[i].Name);
        }
        for (int i = 0; i < pumpKeys.Length; i++)
        {
            pumpKeys[i] = SaveKeys.PumpUnlocked(BaseScene.PumpSites[i].Name);
        }
        // What the save holds now is where the counting starts.
        level = LevelNow();
        truckLevel = save.GetInt(SaveKeys.TruckLevel);
        fuel = save.GetInt(SaveKeys.Fuel);
        greenGainedAtStart = save.GetInt(SaveKeys.GainedGreenGems);
        greenSpentAtStart = save.GetInt(SaveKeys.SpentGreenGems);
        for (int i = 0; i < padKeys.Length; i++)
        {
            padsUnlocked[i] = save.GetInt(padKeys[i]) == 1;
        }
        for (int i = 0; i < pumpKeys.Length; i++)
        {
            pumpsUnlocked[i] = save.GetInt(pumpKeys[i]) == 1;
        }
    }

    /// <summary>The frame the first rocket run began; null until one did.</summary>
    public long? FirstLaunchFrame { get; private set; }

    /// <summary>The frame of each level reached, in order: the first is the first "Level Clear".</summary>
    public IReadOnlyList<long> LevelFrames => levelFrames;

    /// <summary>The counts as of the last look; they stay readable once the save is closed.</summary>
    public FeatureCounts Counts => new(truckLevel, truckUpgrades, health, power, impact, pumps, pads, greenGained, greenSpent, fuelGained, fuelSpent, jumps);

    /// <summary>Looks once, after a frame; every frame, so no purchase of a run ending soon after is missed.</summary>
    public void Observe(Engine engine) => Observe(engine.Clock.FrameCount, engine.Scenes.Active);

    /// <summary>Looks at the save, and at the hubs of <paramref name="scene"/> (the active one), after frame <paramref name="frame"/>.</summary>
    public void Observe(long frame, Scene? scene)
    {
        int levelNow = LevelNow();
        for (; level < levelNow; level++)
        {
            levelFrames.Add(frame);
        }
        int truckNow = save.GetInt(SaveKeys.TruckLevel);
        truckUpgrades += Math.Max(0, truckNow - truckLevel);
        truckLevel = truckNow;
        // Fuel is written the moment it changes, one way in the base (the pumps) and the other in the run (HEALTH).
        int fuelNow = save.GetInt(SaveKeys.Fuel);
        fuelGained += Math.Max(0, fuelNow - fuel);
        fuelSpent += Math.Max(0, fuel - fuelNow);
        fuel = fuelNow;
        greenGained = Math.Max(0, save.GetInt(SaveKeys.GainedGreenGems) - greenGainedAtStart);
        greenSpent = Math.Max(0, save.GetInt(SaveKeys.SpentGreenGems) - greenSpentAtStart);
        pads += Unlocks(padKeys, padsUnlocked);
        pumps += Unlocks(pumpKeys, pumpsUnlocked);

        if (scene?.BuildIndex == GameScenes.RocketRun)
        {
            FirstLaunchFrame ??= frame;
            ObserveRun(scene);
        }
        ObserveRover();
    }

    private int LevelNow() => Math.Max(1, save.GetInt(SaveKeys.Level));

    // Counts keys that turned 1 since the last look; a pad's flag goes back to 0 at its launch, so each unlock counts.
    private int Unlocks(string[] keys, bool[] unlocked)
    {
        int n = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            bool now = save.GetInt(keys[i]) == 1;
            if (now && !unlocked[i])
            {
                n++;
            }
            unlocked[i] = now;
        }
        return n;
    }

    // A jump stamps the rover's movement with the game time it was taken.
    private void ObserveRover()
    {
        if (BaseHub.Current is not { IsDestroyed: false, Movement: { } move })
        {
            return;
        }
        if (move != rover)
        {
            rover = move;
            roverJumpedAt = move.LastJumpSeconds;
        }
        if (move.LastJumpSeconds != roverJumpedAt)
        {
            jumps++;
            roverJumpedAt = move.LastJumpSeconds;
        }
    }

    // HEALTH raises the hub's health level by one and POWER its power by one; each IMPACT tap raises the button's shown
    // price by a fixed step. A run's hub is first seen after its first frame, before any tap can have landed.
    private void ObserveRun(Scene scene)
    {
        var hub = RunController.Current;
        if (!hub.IsAlive())
        {
            return;
        }
        if (hub != run)
        {
            run = hub;
            runHealthLevel = hub!.HealthLevel;
            runPower = hub.Power;
        }
        health += Math.Max(0, hub!.HealthLevel - runHealthLevel);
        runHealthLevel = hub.HealthLevel;
        power += Math.Max(0, (int)MathF.Round(hub.Power - runPower));
        runPower = hub.Power;

        if (scene != impactScene)
        {
            impactScene = scene;
            impactButton = scene.FindFirst<ImpactButton>();
            impactPrice = impactButton?.Price ?? 0f;
        }
        if (impactButton.IsAlive())
        {
            impact += Math.Max(0, (int)MathF.Round((impactButton!.Price - impactPrice) / ImpactButton.PricePerTap));
            impactPrice = impactButton.Price;
        }
    }
}
