using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Effects;

/// <summary>The two scenes that have music of their own.</summary>
public enum MusicTrack
{
    Base,
    Run,
}

/// <summary>
/// The game's synthesised clips, made once per process and shared by every engine and audio source (clips never
/// change once made). The effects are made at once; the two music loops, a minute and more each, are made on
/// background threads from the moment the bank is, so the first frame never waits for them.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly AudioClip[] all;
    private readonly Task<AudioClip> baseMusic;
    private readonly Task<AudioClip> runMusic;

    public SoundBank()
    {
        baseMusic = Task.Run(MusicRecipes.Base);
        runMusic = Task.Run(MusicRecipes.Run);

        Pop = SoundRecipes.Pop();
        RocketIgnition = SoundRecipes.RocketIgnition();
        RocketFlight = SoundRecipes.RocketFlight();
        Footstep = SoundRecipes.Footstep();
        HoverHum = SoundRecipes.HoverHum();
        ButtonPress = SoundRecipes.ButtonPress();

        RunEngine = RunSoundRecipes.RunEngine();
        DrillGrind = RunSoundRecipes.DrillGrind();
        DrillHit = RunSoundRecipes.DrillHit();
        MeteorBurst = RunSoundRecipes.MeteorBurst();
        Damage = RunSoundRecipes.Damage();
        UpgradeHealth = RunSoundRecipes.UpgradeHealth();
        UpgradePower = RunSoundRecipes.UpgradePower();
        UpgradeImpact = RunSoundRecipes.UpgradeImpact();
        LowHealth = RunSoundRecipes.LowHealth();
        LevelClear = RunSoundRecipes.LevelClear();
        Wreck = RunSoundRecipes.Wreck();
        BigBurst = RunSoundRecipes.BigBurst();

        AsteroidWhoosh = BaseSoundRecipes.AsteroidWhoosh();
        AsteroidLanding = BaseSoundRecipes.AsteroidLanding();
        FactoryWorking = BaseSoundRecipes.FactoryWorking();
        PumpBuilt = BaseSoundRecipes.PumpBuilt();
        FuelTick = BaseSoundRecipes.FuelTick();
        PadUnlocked = BaseSoundRecipes.PadUnlocked();
        TruckFull = BaseSoundRecipes.TruckFull();
        TruckUpgrade = BaseSoundRecipes.TruckUpgrade();
        Jump = BaseSoundRecipes.Jump();
        Land = BaseSoundRecipes.Land();

        all =
        [
            Pop, RocketIgnition, RocketFlight, Footstep, HoverHum, ButtonPress,
            RunEngine, DrillGrind, DrillHit, MeteorBurst, Damage, UpgradeHealth, UpgradePower, UpgradeImpact, LowHealth, LevelClear, Wreck, BigBurst,
            AsteroidWhoosh, AsteroidLanding, FactoryWorking, PumpBuilt, FuelTick, PadUnlocked, TruckFull, TruckUpgrade, Jump, Land,
        ];
    }

    /// <summary>The process's bank, made on first use (waiting for <see cref="Prepare"/>'s making if that has begun).</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>Starts making the shared bank on a background thread, so the first frames need not wait for it.</summary>
    public static void Prepare() => Task.Run(() => SharedBank.Value);

    /// <summary>The engine's bank: the shared one, registered on first use.</summary>
    public static SoundBank Of(Engine engine)
    {
        var bank = engine.GetService<SoundBank>();
        if (bank is null)
        {
            bank = Shared;
            engine.SetService(bank);
        }
        return bank;
    }

    public AudioClip Pop { get; }

    public AudioClip RocketIgnition { get; }

    /// <summary>Loopable.</summary>
    public AudioClip RocketFlight { get; }

    public AudioClip Footstep { get; }

    /// <summary>Loopable.</summary>
    public AudioClip HoverHum { get; }

    public AudioClip ButtonPress { get; }

    /// <summary>Loopable.</summary>
    public AudioClip RunEngine { get; }

    /// <summary>Loopable.</summary>
    public AudioClip DrillGrind { get; }

    public AudioClip DrillHit { get; }

    public AudioClip MeteorBurst { get; }

    public AudioClip Damage { get; }

    public AudioClip UpgradeHealth { get; }

    public AudioClip UpgradePower { get; }

    public AudioClip UpgradeImpact { get; }

    public AudioClip LowHealth { get; }

    public AudioClip LevelClear { get; }

    public AudioClip Wreck { get; }

    public AudioClip BigBurst { get; }

    public AudioClip AsteroidWhoosh { get; }

    public AudioClip AsteroidLanding { get; }

    /// <summary>Loopable.</summary>
    public AudioClip FactoryWorking { get; }

    public AudioClip PumpBuilt { get; }

    public AudioClip FuelTick { get; }

    public AudioClip PadUnlocked { get; }

    public AudioClip TruckFull { get; }

    public AudioClip TruckUpgrade { get; }

    public AudioClip Jump { get; }

    public AudioClip Land { get; }

    /// <summary>Every clip but the music.</summary>
    public IReadOnlyList<AudioClip> All => all;

    /// <summary>A music loop if it has been made by now, else null (ask again next frame).</summary>
    public AudioClip? MusicIfReady(MusicTrack track)
    {
        var task = track == MusicTrack.Run ? runMusic : baseMusic;
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>A music loop, waiting for it to be made if need be (tools, not the frame loop).</summary>
    public AudioClip Music(MusicTrack track) => (track == MusicTrack.Run ? runMusic : baseMusic).GetAwaiter().GetResult();

    public AudioClip Get(string name)
    {
        for (int i = 0; i < all.Length; i++)
        {
            if (string.Equals(all[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return all[i];
            }
        }
        throw new ArgumentException($"No clip is named '{name}'; known: {string.Join(", ", all.Select(c => c.Name))}.", nameof(name));
    }
}
