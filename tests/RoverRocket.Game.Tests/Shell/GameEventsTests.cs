/*
 * Checks which calls the game sends to its social, analytics and attribution services, and in what
 * order. Recorded builds a world whose local services write to an SdkCallLog, the tests load
 * scenes or raise an event, and Calls turns the log into lines of text to compare. The log must be
 * in place before a scene loads, or the calls made at startup would be missed. The last test uses
 * a log on its own, writing to a folder.
 */
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Sdk;

namespace RoverRocket.Game.Tests.Shell;

public sealed class GameEventsTests
{
    /// <summary>
    /// Each line reads "sdk operation key=value,...". A call without arguments keeps the space
    /// after its operation, which is why expected texts such as "social initialize " end in one.
    /// </summary>
    private static List<string> Calls(GameWorld world) =>
        world.Engine.GetService<SdkCallLog>()!.Calls.Select(c => $"{c.Sdk} {c.Operation} {string.Join(",", c.Arguments.Select(a => $"{a.Key}={a.Value}"))}").ToList();

    private static GameWorld Recorded(params (string Key, int Value)[] saved)
    {
        var world = new GameWorld(saved.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)));
        var log = new SdkCallLog();
        // The same log goes to the engine and to the services, so Calls reads exactly what they
        // wrote.
        world.Engine.SetService(log);
        world.Engine.SetService(GameSdks.Local(log));
        return world;
    }

    [Fact]
    public void Boot_StartsTheServices_ThenTheBaseSendsTheStartPairForLevelOne()
    {
        var world = Recorded();
        world.Engine.Scenes.Load(GameScenes.Boot);

        // Seventy frames are enough for the boot scene to hand over to the base, whose start pair
        // closes the expected list.
        world.Run(70);

        Assert.Equal(
        [
            "social initialize ",
            "social activate ",
            "analytics initialize ",
            "analytics progression status=start,progression=1",
            "attribution event event=af_event_start,af_event_start=1",
        ], Calls(world));
    }

    [Fact]
    public void BootingAgain_AsAProgressResetDoes_StartsTheAnalyticsOnlyOnce()
    {
        var world = Recorded();
        world.Engine.Scenes.Load(GameScenes.Boot);
        world.Run(70);
        world.Engine.Scenes.Load(GameScenes.Boot);
        world.Run(70);

        // The analytics service starts once for both boots, while the base's attribution start
        // event is sent on each arrival.
        Assert.Single(Calls(world), c => c == "analytics initialize ");
        Assert.Equal(2, Calls(world).Count(c => c == "attribution event event=af_event_start,af_event_start=1"));
    }

    [Fact]
    public void EveryEntryIntoTheBase_SendsTheStartPairAgain()
    {
        var world = Recorded((SaveKeys.Level, 3));
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);

        Assert.Equal(2, Calls(world).Count(c => c == "attribution event event=af_event_start,af_event_start=3"));
    }

    [Fact]
    public void PadUnlockedWhenTheBaseLoads_SendsItsUnlockAfterTheStartPair()
    {
        var world = Recorded((SaveKeys.Level, 2), (SaveKeys.PadUnlock("RocketPad1"), 1));
        world.Engine.Scenes.Load(GameScenes.Base);
        // The unlock carries 2, the saved level, and not the 1 stored for the pad.
        world.Run(2);

        Assert.Equal(
        [
            "analytics progression status=start,progression=2",
            "attribution event event=af_event_start,af_event_start=2",
            "attribution event event=af_achievement_unlocked,af_achievement_unlocked=2",
        ], Calls(world));
    }

    [Fact]
    public void LevelComplete_SendsLevelThenProgressionCompleteWithTheNewLevel()
    {
        var world = Recorded();

        GameEvents.LevelComplete(world.Engine, 2);

        Assert.Equal(["attribution event event=af_level,af_level=2", "analytics progression status=complete,progression=2"], Calls(world));
    }

    [Fact]
    public void SocialScreens_FreezeTheGameWhileTheyCoverIt()
    {
        var world = Recorded();
        world.Engine.Scenes.Load(GameScenes.Boot);
        world.Run(1);
        // The cast to the local service gives the test SetGameShown, with which it plays the part
        // of a social screen opening and closing.
        var social = (LocalSocial)GameEvents.Sdks(world.Engine).Social;

        social.SetGameShown(false);
        Assert.Equal(0f, world.Engine.Clock.TimeScale);
        social.SetGameShown(true);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
    }

    [Fact]
    public void CallLog_WritesOneJsonLinePerCall()
    {
        // A fresh name for each run keeps the line count free of earlier logs.
        var folder = Path.Combine(Path.GetTempPath(), "rr-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The log is disposed before the file is read, so both lines are written out and the
            // file is closed.
            using (var log = new SdkCallLog(folder))
            {
                var sdks = GameSdks.Local(log);
                sdks.Attribution.SendEvent("af_level", new Dictionary<string, string> { ["af_level"] = "2" });
                sdks.Analytics.ProgressionEvent(ProgressionStatus.Complete, "2");
            }
            var lines = File.ReadAllLines(Path.Combine(folder, SdkCallLog.FileName));
            Assert.Equal(2, lines.Length);
            using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("attribution", doc.RootElement.GetProperty("sdk").GetString());
            Assert.Equal("2", doc.RootElement.GetProperty("arguments").GetProperty("af_level").GetString());
            // The trailing Z marks the time as UTC.
            Assert.EndsWith("Z", doc.RootElement.GetProperty("time").GetString());
        }
        finally
        {
            // Removes the folder even when an assertion fails.
            Directory.Delete(folder, true);
        }
    }
}
