/*
 * Plays a new save headless with the automatic player and checks what the run leaves behind: the
 * stored keys after the first launch, then the log and events file after the first cleared level.
 * Both tests go through CommandLine.Run with a fixed seed, and the frame count decides how far the
 * play gets. They share no save, since each works in its own temporary data folder, which Dispose
 * removes.
 */
using System.Text.Json;

using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Tests.Autoplay;

/// <summary>A fresh save played by the automatic player through the real input path: pad, launch, run, back.</summary>
public sealed class FirstLoopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one an empty folder
    /// and with it a fresh save.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, which would happen here if a run failed
        // before creating it.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void FreshSave_FirstLaunch_SavesThePadAtItsNextLevel_AndSpendsItsRedPrice()
    {
        GameWorld.EndCurrent();
        var stderr = new StringWriter();

        // 2,000 frames end inside the first run, after the launch's hand-off and before anything else is paid.
        int exit = RoverRocket.CommandLine.Run(["--headless", "--autoplay", "--frames", "2000", "--seed", "1", "--data-dir", folder], new StringWriter(), stderr);

        Assert.True(exit == 0, stderr.ToString());
        // The launch wrote the pad back at its next level, locked, with its payments cleared; the red price was spent.
        var save = new StringWriter();
        RoverRocket.CommandLine.Run(["save", "show", "--data-dir", folder], save, stderr);
        using var keys = JsonDocument.Parse(save.ToString());
        // A key absent from the save reads as 0, so a cleared payment may be stored as zero or not
        // stored.
        int Key(string name) => keys.RootElement.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
        Assert.Equal(1, Key("RocketPad1"));
        Assert.Equal(0, Key("rcktUnlockLvlRocketPad1"));
        Assert.Equal(2, Key("crtRocketHealthNumber"));
        Assert.Equal((0, 0, 0), (Key("RocketPad1crtRedGems"), Key("RocketPad1crtYellowGems"), Key("RocketPad1crtGreenGems")));
        // 45 red gems less the pad's price of 30 leave 15.
        Assert.Equal(45 - 30, Key("crtRedGems"));
        Assert.Equal(1, Key("currentLevelNumber"));

    }

    [Fact]
    public void FreshSave_FirstLoop_UnlocksThePad_ClearsTheRun_AndSendsTheEventsInOrder()
    {
        GameWorld.EndCurrent();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // 7,200 frames are two minutes of game time, enough for the pad, the launch, one cleared
        // level and the start of the next.
        int exit = RoverRocket.CommandLine.Run(["--headless", "--autoplay", "--frames", "7200", "--seed", "1", "--data-dir", folder], stdout, stderr);

        Assert.True(exit == 0, stderr.ToString());
        var output = stdout.ToString();
        Assert.Contains("autoplay: pad RocketPad1 unlocked", output);
        Assert.Contains("autoplay: level 2 reached", output);
        Assert.Contains("autoplay summary: levels cleared 1", output);

        // Each line of the file is one JSON event. Social events are left out and the rest are
        // flattened to "name=value" pairs in file order; an event without arguments becomes an
        // empty string, like the first one expected below.
        var events = File.ReadAllLines(Path.Combine(folder, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() != "social")
            .Select(e => string.Join(" ", e.GetProperty("arguments").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}")))
            .ToList();
        // The whole list is compared, so an extra, missing or swapped event fails the test.
        Assert.Equal(
        [
            "",
            "status=start progression=1",
            "event=af_event_start af_event_start=1",
            "event=af_achievement_unlocked af_achievement_unlocked=2",
            "event=af_level af_level=2",
            "status=complete progression=2",
            "status=start progression=2",
            "event=af_event_start af_event_start=2",
        ], events);
    }
}
