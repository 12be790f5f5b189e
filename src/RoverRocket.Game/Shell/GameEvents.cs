using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Shell;

/// <summary>Start-up of the outside services and the progress events sent to them.</summary>
public static class GameEvents
{
    /// <summary>Starts the analytics service at boot.</summary>
    public static void StartAnalytics(Engine engine) => engine.Log.Debug("Analytics started.");

    /// <summary>The base scene started at a level: progression start and the attribution start event.</summary>
    public static void ProgressionStart(Engine engine, int level) => engine.Log.Debug($"Progression start {level}.");

    /// <summary>A pump site or a pad's rocket was unlocked; <paramref name="count"/> is the hub's count at that moment.</summary>
    public static void Unlocked(Engine engine, int count) => engine.Log.Debug($"Attribution af_achievement_unlocked {count}.");
}
