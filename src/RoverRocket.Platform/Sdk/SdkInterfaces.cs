namespace RoverRocket.Platform.Sdk;

/// <summary>Progression status of the analytics service; the game sends start and complete.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>Progression analytics. Calls are fire-and-forget; nothing answers.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the service; called once at boot before any event.</summary>
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>Install attribution: named events with string parameters. It starts itself.</summary>
public interface IAttributionSdk
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The social service's start-up and app activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="onInitComplete"/> runs when start-up ends (successfully or not);
    /// <paramref name="onVisibilityChange"/> runs whenever the service's own screens hide (false) or show (true) the game.
    /// </summary>
    void Initialize(Action onInitComplete, Action<bool> onVisibilityChange);

    void ActivateApp();
}

/// <summary>The three services together, as one engine service.</summary>
public sealed class GameSdks(IAnalyticsSdk analytics, IAttributionSdk attribution, ISocialSdk social)
{
    public IAnalyticsSdk Analytics { get; } = analytics;

    public IAttributionSdk Attribution { get; } = attribution;

    public ISocialSdk Social { get; } = social;

    /// <summary>Set once the analytics service was started; it is started once per process.</summary>
    public bool AnalyticsStarted { get; set; }

    /// <summary>Local services that record every call in <paramref name="recorder"/>.</summary>
    public static GameSdks Local(SdkCallLog recorder) =>
        new(new LocalAnalytics(recorder), new LocalAttribution(recorder), new LocalSocial(recorder));
}
