using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.UI;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

/// <summary>
/// Whole runs played through the input path on a headless engine whose sound device logs its plays: every event the
/// player sees in the run has its clip in the log, and the running sounds follow what the rocket does.
/// </summary>
public sealed class RunSoundTests
{
    /// <summary>The run's events and the clip each plays.</summary>
    public static readonly (string Event, string Clip)[] ClearedRunEvents =
    [
        ("a button tapped", "button press"),
        ("ignition", "rocket ignition"),
        ("the engine", "run engine"),
        ("drilling", "drill grind"),
        ("a drill hit", "drill hit"),
        ("damage", "damage"),
        ("a meteor burst", "meteor burst"),
        ("health bought", "upgrade health"),
        ("power bought", "upgrade power"),
        ("impact bought", "upgrade impact"),
        ("the big meteor bursting", "big burst"),
        ("Level Clear", "level clear"),
        ("the music", "music run"),
    ];

    private static GameWorld Run(RecordingAudioDevice device, params (string Key, int Value)[] saved)
    {
        // Made in the background, the music is ready long before a player reaches the run; here it is waited for.
        SoundBank.Shared.Music(MusicTrack.Run);
        var world = new GameWorld(saved.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)));
        world.Engine.SetService<IAudioDevice>(device);
        world.Engine.Scenes.Load(GameScenes.RocketRun);
        world.Run(1);
        return world;
    }

    private static UiRect Button(GameWorld world, string name) =>
        world.Find("RunHud/UpgradeButtons/" + name).GetComponent<UiRect>()!;

    [Fact]
    public void ClearedRun_PlaysTheClipOfEveryEvent_AndTheEngineRisesWithTheSpeed()
    {
        var device = new RecordingAudioDevice();
        var world = Run(device, (SaveKeys.RocketStrength, 2), (SaveKeys.Level, 1), (SaveKeys.YellowGems, 200), (SaveKeys.Fuel, 200));
        var first = Meteors(world)[0];
        Tap(world, Button(world, "HealthBtn"));
        Tap(world, Button(world, "PowerBtn"));
        Tap(world, Button(world, "ImpactBtn"));
        Assert.Equal(0, device.CountOf("rocket ignition"));
        StartPlay(world);
        HoldOver(world, first.Transform.Position.X, first.Transform.Position.Z);

        // The engine's pitch as heard in each state of the rocket, and the drill's loop while drilling.
        var pitches = new Dictionary<string, List<float>> { ["drilling"] = [], ["climbing"] = [], ["dashing"] = [] };
        bool grindWhileDrilling = false;
        for (int i = 0; i < 150 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
            var rocket = RunController.Current;
            if (rocket is not { IsPlaying: true } || device.LoopOf("run engine") is not { } engine)
            {
                continue;
            }
            // The heard speed lags each change of state a little; the medians below see past that.
            string state = rocket.Mode == RunController.ControlMode.Drilling ? "drilling" : rocket.ClimbSpeed >= BigMeteor.DashSpeed ? "dashing" : "climbing";
            pitches[state].Add(engine.Pitch);
            grindWhileDrilling |= state == "drilling" && device.LoopOf("drill grind") is not null;
        }

        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        var missing = ClearedRunEvents.Where(e => device.CountOf(e.Clip) == 0).Select(e => $"{e.Event} ({e.Clip})").ToList();
        Assert.True(missing.Count == 0, "no sound for: " + string.Join(", ", missing));
        Assert.Equal(1, device.CountOf("rocket ignition"));
        Assert.Equal(1, device.CountOf("level clear"));
        Assert.True(grindWhileDrilling, "the drill's loop should play while the rocket drills");
        Assert.Equal(0, device.CountOf("wreck"));
        Assert.Equal(0, device.CountOf("low health"));

        // Slowest drilling, faster climbing, fastest in the final dash.
        Assert.All(pitches, p => Assert.True(p.Value.Count > 0, $"never {p.Key}"));
        float drilling = Median(pitches["drilling"]);
        float climbing = Median(pitches["climbing"]);
        float dashing = pitches["dashing"].Max();
        Assert.True(drilling < climbing && climbing < dashing, $"engine pitch: drilling {drilling}, climbing {climbing}, dashing {dashing}");
        // The scene change stops every loop of the run.
        Assert.Null(device.LoopOf("run engine"));
        Assert.Null(device.LoopOf("music run"));
    }

    [Fact]
    public void LostRun_WarnsEveryLittleWhileBelowAFifthOfHealth_ThenWrecks()
    {
        var device = new RecordingAudioDevice();
        var world = Run(device, (SaveKeys.Level, 3));
        StartPlay(world);

        // The health at each warning, and the frame it sounded.
        var warnings = new List<(float Health, long Frame)>();
        int heard = 0;
        bool engineAfterTheEnd = false;
        for (int i = 0; i < 140 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
            if (RunController.Current is not { } rocket)
            {
                continue;
            }
            if (device.CountOf("low health") > heard)
            {
                heard = device.CountOf("low health");
                warnings.Add((rocket.CurrentHealth, world.Engine.Clock.FrameCount));
            }
            engineAfterTheEnd |= !rocket.IsPlaying && device.LoopOf("run engine") is not null;
        }

        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(1, device.CountOf("wreck"));
        Assert.False(engineAfterTheEnd, "the engine should fall silent once the rocket is lost");
        // Health drains a point a second from 100: below 20 for 20 seconds, a warning every 1.1 s of them.
        Assert.InRange(warnings.Count, 17, 19);
        Assert.All(warnings, w => Assert.InRange(w.Health, 0.01f, RocketSounds.LowHealthShare * RocketRunScene.MaxHealth));
        var gaps = warnings.Zip(warnings.Skip(1), (a, b) => b.Frame - a.Frame).Distinct().ToList();
        Assert.All(gaps, g => Assert.InRange(g, 66, 67));
    }

    private static float Median(List<float> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
