using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

public sealed class SessionSettings
{
    public required string DataFolder { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public ulong Seed { get; init; } = 1;
    public int? StartScene { get; init; }
    public string? DumpFile { get; init; }
    /// <summary>Window size; null for the default portrait size.</summary>
    public WindowSize? Window { get; init; }
    /// <summary>Frame cap; null for 60, 0 uncapped.</summary>
    public int? Fps { get; init; }
    /// <summary>PNG to save the last drawn frame to.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary>Input script to replay instead of the devices.</summary>
    public string? InputFile { get; init; }
    /// <summary>File to record this run's input to.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Let the automatic player play.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Mix bursts of random input into the automatic player's (needs <see cref="Autoplay"/>).</summary>
    public bool Mischief { get; init; }
    /// <summary>Watches the session frame by frame, after every frame of either host (the soak runs it headless); null for none.</summary>
    public SessionWatch? Watch { get; init; }
}

/// <summary>Something that looks at a headless session as it runs, through the same engine and save the game uses.</summary>
public abstract class SessionWatch
{
    /// <summary>Called once the engine and the save are open, before the first scene loads.</summary>
    public virtual void OnOpen(Engine engine, SqlitePreferences store, Log log)
    {
    }

    /// <summary>Called after every frame.</summary>
    public virtual void OnAfterFrame(Engine engine)
    {
    }

    /// <summary>Called after the last frame while the scene and the save are still open; the engine shuts down next.</summary>
    public virtual void OnBeforeShutdown(Engine engine)
    {
    }
}
