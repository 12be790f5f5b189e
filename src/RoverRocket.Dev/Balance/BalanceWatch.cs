using RoverRocket.Dev.Soak;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Balance;

/// <summary>Where one seed's game stands at a minute of game time: the level, the gems held and the features used so far.</summary>
public readonly record struct BalanceSample(int Minute, int Level, int Red, int Yellow, int Green, FeatureCounts Features = default);

/// <summary>
/// Watches one seed for the balance chart: the level, gems held and features used once a game minute, progress once a
/// game second for the longest stretch without it, and every frame the features in use.
/// </summary>
public sealed class BalanceWatch : SessionWatch
{
    public const int FramesPerMinute = 60 * ProgressWatch.FramesPerSecond;

    private readonly List<BalanceSample> samples = new();
    private IPreferences? save;

    /// <summary>Minute 0 as the session opens, then one at the end of every game minute.</summary>
    public IReadOnlyList<BalanceSample> Samples => samples;

    /// <summary>Progress of the game; null until the session opens.</summary>
    public ProgressWatch? Progress { get; private set; }

    /// <summary>The features the game used; null until the session opens.</summary>
    public FeatureTally? Features { get; private set; }

    public override void OnOpen(Engine engine, SqlitePreferences store, Log log)
    {
        save = store;
        Progress = new ProgressWatch(store);
        Features = new FeatureTally(store);
        Sample(0);
    }

    public override void OnAfterFrame(Engine engine)
    {
        long frame = engine.Clock.FrameCount;
        Features!.Observe(engine);
        if (frame % ProgressWatch.FramesPerSecond == 0)
        {
            Progress!.Observe(frame);
        }
        if (frame % FramesPerMinute == 0)
        {
            Sample((int)(frame / FramesPerMinute));
        }
    }

    private void Sample(int minute)
    {
        // In the base the hub's counters are the truth; its spending reaches the save only later.
        var (red, yellow, green) = ProgressWatch.LiveWallet()
            ?? (save!.GetInt(SaveKeys.RedGems), save.GetInt(SaveKeys.YellowGems), save.GetInt(SaveKeys.GreenGems));
        // A fresh save reads 0 until the base writes 1; both mean level 1.
        int level = Math.Max(1, save!.GetInt(SaveKeys.Level));
        samples.Add(new BalanceSample(minute, level, red, yellow, green, Features!.Counts));
    }
}
