using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Shell;

/// <summary>Start-up of the outside services and the progress events sent to them.</summary>
public static class GameEvents
{
    /// <summary>Starts the analytics service at boot.</summary>
    public static void StartAnalytics(Engine engine) => engine.Log.Debug("Analytics started.");

    /// <summary>The base scene started at a level: progression start and the attribution start event.</summary>
    public static void ProgressionStart(Engine engine, int level) => engine.Log.Debug($"Progression start {level}.");

    /// <summary>A rocket run cleared its level: the attribution event "af_level" and progression complete, both with the new level.</summary>
    public static void LevelComplete(Engine engine, int newLevel)
    {
        string level = newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        engine.Log.Debug($"Attribution af_level {{af_level: {level}}}.");
        engine.Log.Debug($"Progression complete {level}.");
    }
}
