using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Effects;

/// <summary>The game's one-shot events that sound, each with its clip, level and pitch spread in <see cref="GameSounds"/>.</summary>
public enum SoundCue
{
    // The rocket run.
    RunIgnition,
    DrillHit,
    MeteorBurst,
    Damage,
    UpgradeHealth,
    UpgradePower,
    UpgradeImpact,
    LowHealth,
    LevelClear,
    Wreck,
    BigBurst,

    // The base.
    AsteroidWhoosh,
    AsteroidLanding,
    PumpBuilt,
    FuelTick,
    PadUnlocked,
    TruckFull,
    TruckUpgrade,
    Jump,
    Land,
}

/// <summary>
/// Plays the game's one-shot events. The mix is set here, in one table: how loud each event is against the others and
/// how far its pitch wanders from play to play, so an event heard often never sounds stamped. One-shots need no scene
/// object and end by themselves; the mixer keeps a burst of one event to a few voices.
/// </summary>
public static class GameSounds
{
    private readonly record struct Cue(Func<SoundBank, AudioClip> Clip, float Volume, float Jitter);

    private static readonly Cue[] Cues = Table();

    /// <summary>Plays <paramref name="cue"/>; <paramref name="pitch"/> shifts it (a bigger meteor sounds lower), <paramref name="volume"/> scales its level.</summary>
    public static void Play(Engine engine, SoundCue cue, float pitch = 1f, float volume = 1f)
    {
        var c = Cues[(int)cue];
        var clip = c.Clip(SoundBank.Of(engine));
        float shift = AudioVariation.Of(engine).Factor(c.Jitter);
        AudioOutput.For(engine).Play(clip, Math.Clamp(c.Volume * volume, 0f, 1f), loop: false, pitch * shift);
    }

    /// <summary>The clip a cue plays.</summary>
    public static AudioClip ClipOf(Engine engine, SoundCue cue) => Cues[(int)cue].Clip(SoundBank.Of(engine));

    private static Cue[] Table()
    {
        var cues = new Cue[Enum.GetValues<SoundCue>().Length];
        cues[(int)SoundCue.RunIgnition] = new(b => b.RocketIgnition, 0.8f, 0f);
        // Heard many times a second while drilling: quiet and varied.
        cues[(int)SoundCue.DrillHit] = new(b => b.DrillHit, 0.45f, 0.12f);
        cues[(int)SoundCue.MeteorBurst] = new(b => b.MeteorBurst, 0.8f, 0.04f);
        cues[(int)SoundCue.Damage] = new(b => b.Damage, 0.4f, 0.1f);
        cues[(int)SoundCue.UpgradeHealth] = new(b => b.UpgradeHealth, 0.7f, 0f);
        cues[(int)SoundCue.UpgradePower] = new(b => b.UpgradePower, 0.65f, 0f);
        cues[(int)SoundCue.UpgradeImpact] = new(b => b.UpgradeImpact, 0.6f, 0.03f);
        cues[(int)SoundCue.LowHealth] = new(b => b.LowHealth, 0.35f, 0f);
        cues[(int)SoundCue.LevelClear] = new(b => b.LevelClear, 0.85f, 0f);
        cues[(int)SoundCue.Wreck] = new(b => b.Wreck, 0.95f, 0f);
        cues[(int)SoundCue.BigBurst] = new(b => b.BigBurst, 0.9f, 0f);

        cues[(int)SoundCue.AsteroidWhoosh] = new(b => b.AsteroidWhoosh, 0.5f, 0.08f);
        cues[(int)SoundCue.AsteroidLanding] = new(b => b.AsteroidLanding, 0.75f, 0.08f);
        cues[(int)SoundCue.PumpBuilt] = new(b => b.PumpBuilt, 0.7f, 0f);
        // Every pump ticks every 3.3 s: soft, and never twice alike.
        cues[(int)SoundCue.FuelTick] = new(b => b.FuelTick, 0.25f, 0.1f);
        cues[(int)SoundCue.PadUnlocked] = new(b => b.PadUnlocked, 0.75f, 0f);
        cues[(int)SoundCue.TruckFull] = new(b => b.TruckFull, 0.4f, 0.02f);
        cues[(int)SoundCue.TruckUpgrade] = new(b => b.TruckUpgrade, 0.7f, 0f);
        cues[(int)SoundCue.Jump] = new(b => b.Jump, 0.35f, 0.06f);
        cues[(int)SoundCue.Land] = new(b => b.Land, 0.4f, 0.08f);
        return cues;
    }
}
