using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Tests.Support;
using static RoverRocket.Tests.Support.OneDevicePlay;

namespace RoverRocket.Tests.Session;

/// <summary>
/// The whole loop through the built game, headless, each time with one device and no other input: keyboard alone,
/// gamepad alone (stick and pad buttons), pointer alone. Each plays from a save with fuel, yellow and red to spare.
/// </summary>
public sealed class OneDevicePlayTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rr-one-device-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>What the session showed, frame by frame, as a player would have seen it.</summary>
    private sealed class Watch : SessionWatch
    {
        public readonly List<int> Scenes = [];
        public readonly HashSet<InputDevice> Devices = [];
        public bool LevelClearShown;
        public bool PanelOpenAtTheBuy;
        public int HealthLevel;
        public float StartX = float.NaN;
        public float LowestX = float.MaxValue;
        public float RightwardsTravel;
        public float PlayWidth;

        public override void OnAfterFrame(Engine engine)
        {
            if (engine.Scenes.Active is not { } scene)
            {
                return;
            }
            if (Scenes.Count == 0 || Scenes[^1] != scene.BuildIndex)
            {
                Scenes.Add(scene.BuildIndex);
            }
            if (engine.Clock.FrameCount > FirstInput)
            {
                Devices.Add(InputState.Of(engine).LastDevice);
            }
            if (scene.BuildIndex == GameScenes.RocketRun && RunController.Current is { } run && run.IsAlive())
            {
                HealthLevel = Math.Max(HealthLevel, run.HealthLevel);
                LevelClearShown |= run.GameOverText?.text == "Level Clear";
                if (run.IsPlaying && run.CameraFollow is { Enabled: true })
                {
                    Steered(run, Camera.MainOf(scene)!);
                }
            }
            if (scene.BuildIndex == GameScenes.Base && BaseHub.Current is { } hub && hub.IsAlive() && hub.TruckLevel == 0)
            {
                PanelOpenAtTheBuy = hub.UpgradePanel is { ActiveInHierarchy: true };
            }
        }

        private void Steered(RunController run, Camera camera)
        {
            float x = run.Transform.Position.X;
            if (float.IsNaN(StartX))
            {
                // The play area's width where the rocket flies, through the camera, as steering maps it.
                var area = run.SteeringArea();
                float depth = camera.WorldToScreenPoint(run.Transform.Position).Z;
                float y = area.Y + area.Height * 0.5f;
                PlayWidth = camera.ScreenToWorldPoint(new Vector3(area.Right, y, depth)).X - camera.ScreenToWorldPoint(new Vector3(area.X, y, depth)).X;
                StartX = x;
            }
            LowestX = MathF.Min(LowestX, x);
            RightwardsTravel = MathF.Max(RightwardsTravel, x - LowestX);
        }
    }

    private void Play(InputDevice device, string name, out Watch watch, out JsonElement save)
    {
        var data = Path.Combine(folder, name);
        foreach (var (key, value) in OneDevicePlay.Save)
        {
            Assert.Equal(0, RoverRocket.CommandLine.Run(["save", "set", key, value.ToString(CultureInfo.InvariantCulture), "--data-dir", data], new StringWriter(), new StringWriter()));
        }
        var script = Path.Combine(folder, name + ".txt");
        File.WriteAllText(script, OneDevicePlay.Script(device));
        GameWorld.EndCurrent();
        watch = new Watch();
        var stderr = new StringWriter();
        int exit = GameSession.Run(new SessionSettings
        {
            DataFolder = data,
            Headless = true,
            Frames = OneDevicePlay.Frames,
            StartScene = GameScenes.Base,
            InputFile = script,
            Watch = watch,
        }, new StringWriter(), stderr);
        Assert.True(exit == 0, stderr.ToString());
        var shown = new StringWriter();
        Assert.Equal(0, RoverRocket.CommandLine.Run(["save", "show", "--data-dir", data], shown, stderr));
        save = JsonDocument.Parse(shown.ToString()).RootElement.Clone();
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    [InlineData(InputDevice.Pointer)]
    public void OneDeviceAlone_PlaysFromTheBaseThroughARunToLevelClear_AndBuysATruckUpgradeBack(InputDevice device)
    {
        Play(device, device.ToString(), out var watch, out var save);
        output.WriteLine($"{device}: play width {watch.PlayWidth:0.00}, start x {watch.StartX:0.00}, lowest {watch.LowestX:0.00}, rightwards {watch.RightwardsTravel:0.00}");
        int Key(string key) => save.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        int Saved(string key) => OneDevicePlay.Save.First(s => s.Key == key).Value;

        // The base, the run it launched from the launch button, the base again; no other device was ever used.
        Assert.Equal([GameScenes.Base, GameScenes.RocketRun, GameScenes.Base], watch.Scenes);
        Assert.Equal([device], watch.Devices);
        // Health bought once in the run (power and impact show in the save and the speed below), steered both ways.
        Assert.Equal(2, watch.HealthLevel);
        Assert.True(watch.PlayWidth > 5f, $"the play width {watch.PlayWidth}");
        Assert.True(watch.StartX - watch.LowestX >= watch.PlayWidth / 4f, $"left by {watch.StartX - watch.LowestX} of a play width of {watch.PlayWidth}");
        Assert.True(watch.RightwardsTravel >= watch.PlayWidth / 4f, $"right by {watch.RightwardsTravel} of a play width of {watch.PlayWidth}");
        Assert.True(watch.LevelClearShown, "Level Clear never showed");
        Assert.True(watch.PanelOpenAtTheBuy, "the truck upgrade panel was not open for the upgrade");

        // The save: a level more, the run's prices spent, the pad launched, the truck a level up, paid in red.
        Assert.Equal(Saved(SaveKeys.Level) + 1, Key(SaveKeys.Level));
        Assert.Equal(Saved(SaveKeys.Fuel) - HealthPrice, Key(SaveKeys.Fuel));
        Assert.Equal(Saved(SaveKeys.YellowGems) - PowerPrice, Key(SaveKeys.YellowGems));
        Assert.Equal(PowerPrice, Key(SaveKeys.SpentYellowGems));
        Assert.Equal(Saved(SaveKeys.PadLevel("RocketPad1")) + 1, Key(SaveKeys.PadLevel("RocketPad1")));
        Assert.Equal(1, Key(SaveKeys.TruckLevel));
        Assert.Equal(Saved(SaveKeys.RedGems) - TruckPrice, Key(SaveKeys.RedGems));
    }
}
