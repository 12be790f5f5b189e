using System.Globalization;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Sdk;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The progress events the game sends to its outside services, with their exact names and parameters. Every attribution
/// event carries one entry whose key is the event name and whose value is a whole number as decimal text.
/// </summary>
public static class GameEvents
{
    public const string EventStart = "af_event_start";
    public const string AchievementUnlocked = "af_achievement_unlocked";
    public const string Level = "af_level";

    /// <summary>The engine's services; a recording-only set when the host installed none (tests, tools).</summary>
    public static GameSdks Sdks(Engine engine)
    {
        var sdks = engine.GetService<GameSdks>();
        if (sdks is null)
        {
            sdks = GameSdks.Local(new SdkCallLog(null, engine.Log));
            engine.SetService(sdks);
        }
        return sdks;
    }

    /// <summary>Starts the analytics service at boot, before the base scene loads; once per process, though a progress reset boots again.</summary>
    public static void StartAnalytics(Engine engine)
    {
        var sdks = Sdks(engine);
        if (sdks.AnalyticsStarted)
        {
            return;
        }
        sdks.AnalyticsStarted = true;
        sdks.Analytics.Initialize();
    }

    /// <summary>The base scene started at a level: progression start, then the attribution start event.</summary>
    public static void ProgressionStart(Engine engine, int level)
    {
        var sdks = Sdks(engine);
        string text = Decimal(level);
        sdks.Analytics.ProgressionEvent(ProgressionStatus.Start, text);
        Send(sdks, EventStart, text);
    }

    /// <summary>A pump site or a pad's rocket was unlocked; <paramref name="count"/> is the hub's count at that moment.</summary>
    public static void Unlocked(Engine engine, int count) => Send(Sdks(engine), AchievementUnlocked, Decimal(count));

    /// <summary>A level was cleared; <paramref name="newLevel"/> is the level now stored.</summary>
    public static void LevelComplete(Engine engine, int newLevel)
    {
        var sdks = Sdks(engine);
        string text = Decimal(newLevel);
        Send(sdks, Level, text);
        sdks.Analytics.ProgressionEvent(ProgressionStatus.Complete, text);
    }

    private static void Send(GameSdks sdks, string name, string value) =>
        sdks.Attribution.SendEvent(name, new Dictionary<string, string> { [name] = value });

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
