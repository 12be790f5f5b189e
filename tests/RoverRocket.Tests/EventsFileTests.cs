/*
 * Seeds a save with level 2 and a rocket flag, plays ten headless frames on it, and checks which
 * events were written and in what order. The store is closed before the run, so the game starts
 * from these values.
 */
using System.Text.Json;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Tests;

/// <summary>The events file the game writes, read after a real session.</summary>
public sealed class EventsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BaseLoadedWithAReadyRocket_WritesTheStartPairBeforeThePadsUnlock()
    {
        // The run shares this process, so a world left by another test could reach it through
        // statics.
        GameWorld.EndCurrent();
        using (var store = SqlitePreferences.Open(folder))
        {
            store.SetInt("currentLevelNumber", 2);
            store.SetInt("rcktUnlockLvlRocketPad1", 1);
        }
        var stderr = new StringWriter();

        int exit = RoverRocket.CommandLine.Run(["--headless", "--scene", "1", "--frames", "10", "--data-dir", folder], new StringWriter(), stderr);

        Assert.True(exit == 0, stderr.ToString());
        // Each line is one JSON object; its arguments become name=value pairs in file order, such
        // as "status=start progression=2". GetString throws on a JSON number, so values must be
        // written as strings.
        var events = File.ReadAllLines(Path.Combine(folder, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() != "social")
            .Select(e => string.Join(" ", e.GetProperty("arguments").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}")))
            .ToList();
        Assert.Equal(["status=start progression=2", "event=af_event_start af_event_start=2", "event=af_achievement_unlocked af_achievement_unlocked=2"], events);
    }
}
